using System.Diagnostics;
using System.Globalization;

namespace Swishmark.Rooms.Bench;

/// <summary>
/// Holds a share of the rooms: connects their players, says "ready", waits for "go" on its input, then
/// drives the load through the warm-up and the measured window and prints what it saw.
/// </summary>
public sealed class Worker(BenchOptions options)
{
    private static readonly TimeSpan setupLimit = TimeSpan.FromMinutes(3);

    public async Task<int> RunAsync()
    {
        ThreadPool.SetMinThreads(Environment.ProcessorCount * 2, Environment.ProcessorCount * 2);
        var server = options.Server!;
        var measurements = new Measurements();
        var creators = new IBenchPlayer[options.Rooms];
        var others = new IBenchPlayer[options.Rooms];
        using var deadline = new CancellationTokenSource(setupLimit);
        try
        {
            await Parallel.ForAsync(0, options.Rooms, new ParallelOptions { MaxDegreeOfParallelism = 32, CancellationToken = deadline.Token }, async (i, _) =>
            {
                var room = $"BENCH{options.FirstRoom + i}";
                creators[i] = await ConnectAsync(server, creator: true, measurements);
                await creators[i].EnterAsync(room);
                others[i] = await ConnectAsync(server, creator: false, measurements);
                await others[i].EnterAsync(room);
            });
        }
        catch (OperationCanceledException)
        {
            Console.Error.WriteLine($"setting up the rooms took longer than {setupLimit}");
            return 1;
        }
        Console.WriteLine("ready");
        if (await Console.In.ReadLineAsync().WaitAsync(setupLimit) != "go") return 1;

        using var stop = new CancellationTokenSource();
        var load = DriveAsync(creators, stop.Token);
        await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds));
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var pausesBefore = GC.GetTotalPauseDuration();
        var window = Stopwatch.StartNew();
        measurements.Open();
        await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
        measurements.Close();
        var seconds = window.Elapsed.TotalSeconds;
        var cores = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds / seconds;
        var pauses = (GC.GetTotalPauseDuration() - pausesBefore).TotalMilliseconds;
        stop.Cancel();
        await load;

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"counts {measurements.SentCount / seconds} {measurements.ReceivedCount / seconds} {measurements.RefusedCount} {measurements.FailedCount} {cores} {pauses}"));
        Console.WriteLine("trips " + measurements.RoundTrips.Encode());
        // Everyone stays connected while the coordinator watches the server at rest.
        await Console.In.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(1));
        await Parallel.ForEachAsync(creators.Concat(others), async (p, _) => await p.DisposeAsync());
        return 0;
    }

    private async Task<IBenchPlayer> ConnectAsync(Uri server, bool creator, Measurements measurements) =>
        options.Floor ? new FloorPlayer(server, creator, FloorPlayer.FrameBytes(options.Lane), measurements)
        : await Player.ConnectAsync(server, options.Protocol, creator, options.Lane, measurements);

    /// <summary>
    /// Each creator sends at the rate, in turn, spread evenly over the interval. Sends are counted against
    /// the clock rather than the timer's ticks, which come less often than asked for under load.
    /// </summary>
    private async Task DriveAsync(IBenchPlayer[] creators, CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(1));
        var clock = Stopwatch.StartNew();
        long done = 0;
        var next = 0;
        var sends = new List<Task>();
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                var due = (long)(clock.Elapsed.TotalSeconds * options.Rate * creators.Length);
                sends.Clear();
                for (; done < due; done++, next = (next + 1) % creators.Length) sends.Add(creators[next].SendPositionAsync());
                await Task.WhenAll(sends);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
