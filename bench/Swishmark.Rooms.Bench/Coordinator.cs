using System.Diagnostics;
using System.Globalization;

namespace Swishmark.Rooms.Bench;

/// <summary>Starts the server and the workers, opens the window for all at once, and adds up what they report.</summary>
public sealed class Coordinator(BenchOptions options)
{
    public async Task<int> RunAsync()
    {
        Console.WriteLine($"rooms {options.Rooms} ({options.Rooms * 2} clients in {options.Workers} worker processes), " +
                          $"{options.Rate} updates a second per client over {(options.Lane ? "the move lane" : "the hub, " + options.Protocol)}, warm-up {options.WarmupSeconds} s, measured {options.Seconds} s");
        if (options.Memory) return await MemoryAsync();
        // The floor and the room server, each on a fresh process with the same clients and traffic, in pairs whose
        // order alternates, so a machine that gets busier or quieter during the runs weighs on both alike; the
        // ratio is the median of the pairs' ratios.
        var pairs = await PairsAsync();
        Console.WriteLine();
        foreach (var (f, r) in pairs)
            Console.WriteLine($"pair: server {r.CpuMicros:F1} µs per move, floor {f.CpuMicros:F1} µs, ratio {r.CpuMicros / f.CpuMicros:F2}; " +
                              $"at rest server {r.RestMicros:F1} µs, floor {f.RestMicros:F1} µs; {r.AllocatedBytes:F0} B a move");
        var (floor, rooms) = pairs.OrderBy(p => p.Rooms.CpuMicros / p.Floor.CpuMicros).ElementAt(pairs.Count / 2);
        Console.WriteLine($"server CPU per relayed move (the median pair): {rooms.CpuMicros:F1} µs, floor {floor.CpuMicros:F1} µs, ratio {rooms.CpuMicros / floor.CpuMicros:F2} (goal: at most 1.15)");
        Console.WriteLine($"  of which at rest (every room seated, nothing moving; spread over the window's moves): server {rooms.RestMicros:F1} µs, " +
                          $"floor {floor.RestMicros:F1} µs; ratio without it {(rooms.CpuMicros - rooms.RestMicros) / (floor.CpuMicros - floor.RestMicros):F2}");
        Console.WriteLine($"server allocation per relayed move: {pairs.Max(p => p.Rooms.AllocatedBytes):F0} B at most over the pairs, floor {floor.AllocatedBytes:F0} B (goal: at most 100 B)");
        var plain = rooms.P99;
        if (options.SlowReaderPartners == 0) return 0;
        Console.WriteLine();
        Console.WriteLine($"the same again, with one client that never reads in a room of its own, whose {options.SlowReaderPartners} partners " +
                          "each send twenty 4 KB calls a second");
        var slowed = (await RunOnceAsync(slowReader: true)).P99;
        Console.WriteLine();
        Console.WriteLine($"p99 of the other rooms: {plain:F2} ms without the slow reader, {slowed:F2} ms with it, ratio {slowed / plain:F2} (goal: at most 1.5)");
        return 0;
    }

    /// <summary>The floor's and the room server's runs, in pairs whose order alternates.</summary>
    internal async Task<List<(Run Floor, Run Rooms)>> PairsAsync()
    {
        Console.WriteLine($"floor: a bare Kestrel WebSocket relay of the same traffic ({FloorPlayer.FrameBytes(options.Lane)}-byte frames)");
        var pairs = new List<(Run Floor, Run Rooms)>();
        for (var pair = 0; pair < options.Pairs; pair++)
        {
            Run floorRun, roomsRun;
            if (pair % 2 == 0)
            {
                floorRun = await Labelled("the floor", () => RunOnceAsync(slowReader: false, floor: true));
                roomsRun = await Labelled("the room server", () => RunOnceAsync(slowReader: false));
            }
            else
            {
                roomsRun = await Labelled("the room server", () => RunOnceAsync(slowReader: false));
                floorRun = await Labelled("the floor", () => RunOnceAsync(slowReader: false, floor: true));
            }
            pairs.Add((floorRun, roomsRun));
        }
        return pairs;
    }

    /// <summary>How long after the load the memory is read again: the node should have given back what the load took.</summary>
    private static readonly TimeSpan afterLoad = TimeSpan.FromMinutes(1);

    /// <summary>
    /// The floor's and the room server's resident memory: idle, at the end of the measured window, and a minute after
    /// every client has gone. What the load adds, per 1,000 rooms, is compared between the two; the room server's memory
    /// after the load with its own idle figure.
    /// </summary>
    private async Task<int> MemoryAsync()
    {
        var floor = await Labelled("the floor", () => MemoryRunAsync(floor: true));
        var rooms = await Labelled("the room server", () => MemoryRunAsync(floor: false));
        double PerThousand(MemoryRun run) => (run.Loaded - run.Idle) * 1000.0 / options.Rooms;
        Console.WriteLine();
        Console.WriteLine($"memory per 1,000 live rooms (what the load adds to the idle process): server {PerThousand(rooms):F0} MB, floor {PerThousand(floor):F0} MB, " +
                          $"ratio {PerThousand(rooms) / PerThousand(floor):F2} (goal: at most 1.5)");
        Console.WriteLine($"server a minute after the load: {rooms.After:F0} MB against {rooms.Idle:F0} MB idle, ratio {rooms.After / rooms.Idle:F2} (goal: at most 1.5); " +
                          $"floor {floor.After:F0} MB against {floor.Idle:F0} MB");
        return 0;
    }

    /// <summary>Resident memory in megabytes: before any client, at the end of the load, and a minute after the clients left.</summary>
    private sealed record MemoryRun(double Idle, double Loaded, double After);

    private async Task<MemoryRun> MemoryRunAsync(bool floor)
    {
        using var server = await ServerProcess.StartAsync(floor);
        static double Megabytes(long bytes) => bytes / (1024.0 * 1024);
        await Task.Delay(TimeSpan.FromSeconds(3)); // what the start leaves in flight settles first
        var idle = Megabytes(server.WorkingSet);
        var workers = await StartWorkersAsync(options with { Floor = floor }, server.Address);
        try
        {
            foreach (var worker in workers) await worker.StandardInput.WriteLineAsync("go");
            await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds + options.Seconds));
            var loaded = Megabytes(server.WorkingSet);
            foreach (var worker in workers)
            {
                await ReadLine(worker, "counts ");
                await ReadLine(worker, "trips ");
                await worker.StandardInput.WriteLineAsync("done");
            }
            foreach (var worker in workers) await worker.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var gone = Stopwatch.StartNew();
            await Task.Delay(afterLoad);
            var after = Megabytes(server.WorkingSet);
            Console.WriteLine($"resident: {idle:F0} MB idle, {loaded:F0} MB under the load, {after:F0} MB {gone.Elapsed.TotalSeconds:F0} s after the clients left");
            return new MemoryRun(idle, loaded, after);
        }
        finally
        {
            StopWorkers(workers);
        }
    }

    /// <summary>Starts the workers with their shares of the rooms and waits until every room is filled.</summary>
    private async Task<List<Process>> StartWorkersAsync(BenchOptions workerOptions, Uri server)
    {
        var workers = new List<Process>();
        var setup = Stopwatch.StartNew();
        var share = (options.Rooms + options.Workers - 1) / options.Workers;
        for (var first = 0; first < options.Rooms; first += share)
            workers.Add(StartWorker(workerOptions with { Bind = ClientSockets.ForWorker(workers.Count) }, server, first, Math.Min(share, options.Rooms - first)));
        foreach (var worker in workers)
            if (await worker.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(4)) != "ready")
            {
                StopWorkers(workers);
                throw new InvalidOperationException("a worker failed to set up its rooms");
            }
        Console.WriteLine($"all rooms filled after {setup.Elapsed.TotalSeconds:F1} s");
        return workers;
    }

    internal static void StopWorkers(List<Process> workers)
    {
        foreach (var worker in workers)
        {
            if (!worker.WaitForExit(30_000)) worker.Kill(entireProcessTree: true);
            worker.Dispose();
        }
    }

    private static async Task<T> Labelled<T>(string what, Func<Task<T>> run)
    {
        Console.WriteLine();
        Console.WriteLine(what);
        return await run();
    }

    /// <summary>
    /// What one run measured: the round trip's p99 in milliseconds, the server's CPU and allocation per move taken in,
    /// and its resident memory in megabytes before any client and at the end of the window.
    /// </summary>
    internal sealed record Run(double P99, double CpuMicros, double AllocatedBytes, double RestMicros, double IdleMegabytes, double LoadedMegabytes)
    {
        /// <summary>What the load added to the server's resident memory, per 1,000 rooms.</summary>
        public double MegabytesPerThousandRooms(int rooms) => (LoadedMegabytes - IdleMegabytes) * 1000.0 / rooms;
    }

    /// <summary>How long the server's CPU is watched with every room seated and nothing moving yet.</summary>
    private static readonly TimeSpan restWindow = TimeSpan.FromSeconds(3);

    /// <summary>One run on a fresh server, the room server's or with <paramref name="floor"/> the bare relay's.</summary>
    internal async Task<Run> RunOnceAsync(bool slowReader, bool floor = false)
    {
        using var server = await ServerProcess.StartAsync(floor);
        await Task.Delay(TimeSpan.FromSeconds(3)); // what the start leaves in flight settles first
        var idle = server.WorkingSet / (1024.0 * 1024);
        var workerOptions = options with { Floor = floor };
        await using var slow = slowReader ? new SlowReader(server.Address, options.SlowReaderPartners) : null;
        var workers = await StartWorkersAsync(workerOptions, server.Address);
        try
        {
            if (slow is not null) await slow.StartAsync();
            foreach (var worker in workers) await worker.StandardInput.WriteLineAsync("go");
            await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds));
            var cpuBefore = server.CpuTime;
            var allocatedBefore = await server.AllocatedBytesAsync();
            var window = Stopwatch.StartNew();
            await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
            var serverCores = (server.CpuTime - cpuBefore).TotalSeconds / window.Elapsed.TotalSeconds;
            var allocatedPerSecond = (await server.AllocatedBytesAsync() - allocatedBefore) / window.Elapsed.TotalSeconds;
            var drops = slow?.Drops ?? 0;
            var memory = server.WorkingSet;

            var trips = new LatencyHistogram();
            double sent = 0, received = 0, refused = 0, failed = 0, clientCores = 0, pauses = 0;
            foreach (var worker in workers)
            {
                var counts = (await ReadLine(worker, "counts ")).Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                (sent, received, refused, failed, clientCores, pauses) =
                    (sent + counts[0], received + counts[1], refused + counts[2], failed + counts[3], clientCores + counts[4], Math.Max(pauses, counts[5]));
                trips.Merge(await ReadLine(worker, "trips "));
            }
            // What the node spends with every client still there and nothing moving (keep-alives, the cluster's
            // own timers), after the load so the code is compiled: to tell apart from what the moves cost.
            await Task.Delay(TimeSpan.FromSeconds(1));
            var restBefore = server.CpuTime;
            var rest = Stopwatch.StartNew();
            await Task.Delay(restWindow);
            var restCores = (server.CpuTime - restBefore).TotalSeconds / rest.Elapsed.TotalSeconds;
            foreach (var worker in workers) await worker.StandardInput.WriteLineAsync("done");

            Console.WriteLine($"relay round trip (creator -> server -> other player -> server -> creator): median {trips.Quantile(0.5):F2} ms, " +
                              $"p99 {trips.Quantile(0.99):F2} ms, p99.9 {trips.Quantile(0.999):F2} ms over {trips.Count} trips");
            Console.WriteLine($"messages: {sent:F0} a second into the server, {received:F0} a second out of it");
            Console.WriteLine($"server: {serverCores:F2} cores, {memory / (1024.0 * 1024):F0} MB working set ({idle:F0} MB idle); at rest after the load {restCores:F3} cores");
            Console.WriteLine($"clients: {clientCores:F2} cores in all; longest total pause for collections in one worker {pauses:F0} ms");
            Console.WriteLine($"server per move taken in: {serverCores * 1e6 / sent:F1} µs of CPU, {allocatedPerSecond / sent:F0} B allocated " +
                              $"({allocatedPerSecond / (1024 * 1024):F1} MB a second)");
            if (refused + failed > 0) Console.WriteLine($"refused {refused}, failed sends {failed}");
            if (slow is not null) Console.WriteLine($"the slow reader was dropped {drops} times by the end of the window (and came back each time)");
            return new Run(trips.Quantile(0.99), serverCores * 1e6 / sent, allocatedPerSecond / sent, restCores * 1e6 / sent, idle, memory / (1024.0 * 1024));
        }
        finally
        {
            StopWorkers(workers);
        }
    }

    internal static Process StartWorker(BenchOptions options, Uri server, int firstRoom, int rooms, string? cpus = null)
    {
        var start = Pinned.Start(cpus);
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.ArgumentList.Add(typeof(Coordinator).Assembly.Location);
        foreach (var argument in options.WorkerArguments(server, firstRoom, rooms)) start.ArgumentList.Add(argument);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start a worker");
    }

    internal static async Task<string> ReadLine(Process worker, string prefix, int timeoutSeconds = 60)
    {
        var line = await worker.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(timeoutSeconds));
        return line is not null && line.StartsWith(prefix, StringComparison.Ordinal)
            ? line[prefix.Length..]
            : throw new InvalidOperationException($"a worker said \"{line}\" instead of its {prefix.Trim()}");
    }
}
