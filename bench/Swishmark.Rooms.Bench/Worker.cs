using System.Diagnostics;
using System.Globalization;

namespace Swishmark.Rooms.Bench;

/// <summary>
/// Holds a share of the rooms: connects their players, says "ready", waits for "go" on its input, then
/// drives the load through the warm-up and the measured window and prints what it saw. With <c>--steps on</c> it
/// takes commands instead, so a run can grow its load in steps and measure each: "grow N" (N more rooms, moving
/// as soon as they are seated; "ready" once all are), "measure S" (a window of S seconds: its counts and round
/// trips) and "done".
/// </summary>
public sealed class Worker(BenchOptions options)
{
    private static readonly TimeSpan setupLimit = TimeSpan.FromMinutes(3);
    private readonly Measurements measurements = new();
    // The creators that send, swapped for a longer array as the load grows; the driver reads it at every tick.
    private volatile IBenchPlayer[] moving = [];

    public async Task<int> RunAsync()
    {
        ThreadPool.SetMinThreads(Environment.ProcessorCount * 2, Environment.ProcessorCount * 2);
        ClientSockets.Local = options.Bind;
        if (options.Steps) return await StepsAsync();
        var creators = new IBenchPlayer[options.Rooms];
        var others = new IBenchPlayer[options.Rooms];
        if (!await SeatAsync(creators, others, 0, options.Rooms)) return 1;
        Console.WriteLine("ready");
        if (await Console.In.ReadLineAsync().WaitAsync(setupLimit) != "go") return 1;

        using var stop = new CancellationTokenSource();
        moving = creators;
        var load = DriveAsync(stop.Token);
        await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds));
        await MeasureAsync(options.Seconds);
        stop.Cancel();
        await load;
        // Everyone stays connected while the coordinator watches the server at rest.
        await Console.In.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(1));
        await Parallel.ForEachAsync(creators.Concat(others), async (p, _) => await p.DisposeAsync());
        return 0;
    }

    private async Task<int> StepsAsync()
    {
        var creators = new List<IBenchPlayer>();
        var others = new List<IBenchPlayer>();
        using var stop = new CancellationTokenSource();
        var load = DriveAsync(stop.Token);
        try
        {
            while (await Console.In.ReadLineAsync() is { } command)
            {
                var parts = command.Split(' ');
                switch (parts[0])
                {
                    case "grow":
                        var more = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        var newCreators = new IBenchPlayer[more];
                        var newOthers = new IBenchPlayer[more];
                        if (!await SeatAsync(newCreators, newOthers, creators.Count, more)) return 1;
                        creators.AddRange(newCreators);
                        others.AddRange(newOthers);
                        moving = creators.ToArray();
                        Console.WriteLine("ready");
                        break;
                    case "measure":
                        await MeasureAsync(double.Parse(parts[1], CultureInfo.InvariantCulture));
                        break;
                    case "done":
                        return 0;
                    default:
                        Console.Error.WriteLine($"a worker does not know \"{command}\"");
                        return 1;
                }
            }
            return 0;
        }
        finally
        {
            stop.Cancel();
            await load;
            await Parallel.ForEachAsync(creators.Concat(others), async (p, _) => await p.DisposeAsync());
        }
    }

    /// <summary>Connects the players of <paramref name="count"/> rooms, numbered on from <paramref name="first"/> within this worker's share.</summary>
    private async Task<bool> SeatAsync(IBenchPlayer[] creators, IBenchPlayer[] others, int first, int count)
    {
        var server = options.Server!;
        using var deadline = new CancellationTokenSource(setupLimit);
        try
        {
            await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 8, CancellationToken = deadline.Token }, async (i, _) =>
            {
                (creators[i], others[i]) = await SeatRoomAsync(server, options.FirstRoom + first + i, deadline.Token);
            });
            return true;
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            Console.Error.WriteLine($"setting up the rooms took longer than {setupLimit}");
            return false;
        }
        catch (Exception e)
        {
            // A player that could not connect or enter (a refusal, a timeout of its own): said as it is.
            Console.Error.WriteLine($"setting up the rooms failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// One room's two players connected and in it. On a busy machine a connection now and then fails under the
    /// load of thousands arriving at once (and a room whose creator's connection failed is gone): the room is set up
    /// again under a name of its own, twice at most, before the setting up is given up.
    /// </summary>
    private async Task<(IBenchPlayer Creator, IBenchPlayer Other)> SeatRoomAsync(Uri server, int number, CancellationToken deadline)
    {
        for (var attempt = 1; ; attempt++)
        {
            var room = attempt == 1 ? $"BENCH{number}" : $"BENCH{number}R{attempt}";
            IBenchPlayer? creator = null, other = null;
            try
            {
                creator = await ConnectAsync(server, creator: true);
                await creator.EnterAsync(room);
                other = await ConnectAsync(server, creator: false);
                await other.EnterAsync(room);
                return (creator, other);
            }
            catch (Exception e) when (attempt < 3 && !deadline.IsCancellationRequested)
            {
                if (other is not null) await other.DisposeAsync();
                if (creator is not null) await creator.DisposeAsync();
                Console.Error.WriteLine($"room {room} could not be set up ({e.GetType().Name}: {e.Message}); trying again");
                await Task.Delay(TimeSpan.FromMilliseconds(500 * attempt), deadline);
            }
        }
    }

    /// <summary>One measured window: prints the counts a second, this process's cores and collection pauses, and the round trips.</summary>
    private async Task MeasureAsync(double seconds)
    {
        measurements.Reset();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var pausesBefore = GC.GetTotalPauseDuration();
        var window = Stopwatch.StartNew();
        measurements.Open();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        measurements.Close();
        var elapsed = window.Elapsed.TotalSeconds;
        var cores = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds / elapsed;
        var pauses = (GC.GetTotalPauseDuration() - pausesBefore).TotalMilliseconds;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"counts {measurements.SentCount / elapsed} {measurements.ReceivedCount / elapsed} {measurements.RefusedCount} {measurements.FailedCount} {cores} {pauses}"));
        Console.WriteLine("trips " + measurements.RoundTrips.Encode());
    }

    private async Task<IBenchPlayer> ConnectAsync(Uri server, bool creator) =>
        options.Floor ? new FloorPlayer(server, creator, FloorPlayer.FrameBytes(options.Lane), measurements)
        : await Player.ConnectAsync(server, options.Protocol, creator, options.Lane, measurements);

    /// <summary>
    /// Each moving creator sends at the rate, in turn, spread evenly over the interval. Sends are counted against
    /// the clock rather than the timer's ticks, which come less often than asked for under load.
    /// </summary>
    private async Task DriveAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(1));
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var owed = 0.0;
        var next = 0;
        var sends = new List<Task>();
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                var creators = moving;
                var now = clock.Elapsed.TotalSeconds;
                owed += (now - last) * options.Rate * creators.Length;
                last = now;
                if (creators.Length == 0) continue;
                sends.Clear();
                for (; owed >= 1; owed--, next = (next + 1) % creators.Length) sends.Add(creators[next].SendPositionAsync());
                await Task.WhenAll(sends);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
