using System.Diagnostics;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Bench;

/// <summary>
/// Quick match under load on one node over loopback: N connected players ask for an opponent, one after
/// another at a steady rate, all in one region and style. Each player's time to pair runs from its request
/// to the server's news of its room. The older of a pair also waits for the newer to arrive (about one
/// gap between arrivals), so the newer's time is the service's own; both are reported, with a floor measured
/// in the same run: the round trip of a request that does nothing (asking to leave a queue one is not in).
/// </summary>
public sealed class QuickMatchBench(BenchOptions options)
{
    private static readonly TimeSpan setupLimit = TimeSpan.FromMinutes(3);
    private static readonly RoomOptions roomOptions = new(false, 2, 45000, 10);

    public async Task<int> RunAsync()
    {
        var players = options.QuickPlayers;
        Console.WriteLine($"quick match: {players} players asking for an opponent at {options.Arrivals} a second, one region and style");
        using var server = await ServerProcess.StartAsync();
        var hubs = new HubConnection[players];
        var asked = new long[players];
        var paired = new long[players];
        var creator = new bool[players];
        var refusals = 0;
        using var deadline = new CancellationTokenSource(setupLimit);
        try
        {
            await Parallel.ForAsync(0, players, new ParallelOptions { MaxDegreeOfParallelism = 32, CancellationToken = deadline.Token }, async (i, _) =>
            {
                var hub = new HubConnectionBuilder()
                    .WithUrl(new Uri(server.Address, RoomProtocol.HubPath), o => { o.Transports = HttpTransportType.WebSockets; o.SkipNegotiation = true; })
                    .AddMessagePackProtocol()
                    .WithKeepAliveInterval(TimeSpan.FromSeconds(5)) // the server lets a client go after 15 s without a word
                    .Build();
                hub.On<RoomSnapshot>(QuickMatchProtocol.MatchedMethod, room =>
                {
                    paired[i] = Stopwatch.GetTimestamp();
                    creator[i] = room.LocalActor == RoomProtocol.CreatorActor;
                });
                await hub.StartAsync();
                var hello = await hub.InvokeAsync<HelloReply>("Hello", new HelloRequest(RoomProtocol.Version, "eu", $"bench-{i}", $"Bench {i % 10000}"));
                if (hello.Code != 0) throw new InvalidOperationException(hello.Message);
                hubs[i] = hub;
            });
        }
        catch (OperationCanceledException)
        {
            Console.Error.WriteLine($"connecting the players took longer than {setupLimit}");
            return 1;
        }

        var floor = new LatencyHistogram();
        for (var i = 0; i < Math.Min(players, 500); i++)
        {
            var start = Stopwatch.GetTimestamp();
            await hubs[i].InvokeAsync<OperationReply>("LeaveQuickMatch");
            floor.Add(Stopwatch.GetElapsedTime(start));
        }

        // Arrivals at the clock's rate, not the timer's ticks, which come less often than asked for under load.
        var clock = Stopwatch.StartNew();
        var requests = new List<Task>(players);
        var next = 0;
        using (var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(1)))
        {
            while (next < players && await timer.WaitForNextTickAsync())
            {
                var due = Math.Min(players, (long)(clock.Elapsed.TotalSeconds * options.Arrivals) + 1);
                for (; next < due; next++)
                {
                    var i = next;
                    asked[i] = Stopwatch.GetTimestamp();
                    requests.Add(Enter(hubs[i], () => Interlocked.Increment(ref refusals)));
                }
            }
        }
        await Task.WhenAll(requests);
        var waitUntil = Stopwatch.StartNew();
        while (paired.Count(t => t != 0) < players - players % 2 && waitUntil.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(20);

        // The first arrivals warm the server up (its code still in its first compiled form, the queue's grain
        // being activated): pairs whose older player came in the first two seconds are left out of the times.
        var warmup = (int)Math.Min(players / 4, 2 * options.Arrivals) & ~1;
        var all = new LatencyHistogram();
        var newer = new LatencyHistogram();
        var pairedCount = paired.Count(t => t != 0);
        for (var i = warmup; i < players; i++)
        {
            if (paired[i] == 0) continue;
            var waited = Stopwatch.GetElapsedTime(asked[i], paired[i]);
            all.Add(waited);
            if (!creator[i]) newer.Add(waited);
        }
        var floorMedian = floor.Quantile(0.5);
        Console.WriteLine($"floor (a request that does nothing): median {floorMedian:F2} ms, p99 {floor.Quantile(0.99):F2} ms over {floor.Count} requests");
        Console.WriteLine($"time to pair, every player after the first {warmup}: median {all.Quantile(0.5):F2} ms, p99 {all.Quantile(0.99):F2} ms over {all.Count} players " +
                          $"(the older of a pair waits about {1000 / options.Arrivals:F1} ms for the next arrival)");
        Console.WriteLine($"time to pair, the newer of each pair: median {newer.Quantile(0.5):F2} ms ({newer.Quantile(0.5) / floorMedian:F1} x the floor), " +
                          $"p99 {newer.Quantile(0.99):F2} ms ({newer.Quantile(0.99) / floorMedian:F1} x the floor)");
        Console.WriteLine($"paired {pairedCount} of {players}; refused {refusals}; arrivals took {clock.Elapsed.TotalSeconds:F1} s; " +
                          $"server {server.WorkingSet / (1024.0 * 1024):F0} MB working set");
        await Parallel.ForEachAsync(hubs, async (hub, _) => await hub.DisposeAsync());
        return pairedCount == players - players % 2 ? 0 : 1;
    }

    private static async Task Enter(HubConnection hub, Action refused)
    {
        var reply = await hub.InvokeAsync<OperationReply>("EnterQuickMatch", new QuickMatchRequest(QuickMatchProtocol.Free, roomOptions));
        if (reply.Code != 0) refused();
    }
}
