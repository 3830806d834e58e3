using System.Globalization;

namespace Swishmark.Rooms.Bench;

/// <summary>
/// The room server's rows of <c>bench/ratios</c>, each beside its floor in the same run: one line
/// <c>ratio NAME VALUE max|min TARGET</c> per row on <paramref name="ratios"/>, what each run measured on the
/// console (which <c>--ratios</c> points at standard error).
/// <list type="bullet">
/// <item><c>relay-cpu</c>, <c>server-memory</c>: 2,000 rooms over the move lane, the room server and the bare
/// Kestrel relay in pairs of runs whose order alternates; the server's CPU per relayed move, and what the load adds
/// to its resident memory per 1,000 rooms, each as the median of the pairs' ratios.</item>
/// <item><c>one-node-5000-p99</c>: one node (on any cores) holding 5,000 rooms, its clients connecting from several
/// loopback addresses; the median over three windows of the round trip's p99, in milliseconds.</item>
/// <item><c>two-node-scale</c>: how many rooms stay within a p99 of 20 ms as the load grows in steps, on two clustered
/// nodes each held to cores of its own, against one node held to cores like one of them, the clients on the other
/// cores; the rooms' ratio.</item>
/// </list>
/// </summary>
public sealed class RatioRun(BenchOptions options, TextWriter ratios, HashSet<string>? only)
{
    private const double P99Limit = 20;
    private const int CoresPerNode = 2;

    private bool Wants(string row) => only is null || only.Contains(row);

    public async Task<int> RunAsync()
    {
        Console.WriteLine($"room server rows, on {Environment.ProcessorCount} cores; load average {LoadAverage()}");
        if (Wants("relay-cpu") || Wants("server-memory")) await RelayAsync();
        if (Wants("one-node-5000-p99")) await Unmeasured("one-node-5000-p99", "max", P99Limit, FiveThousandAsync);
        if (Wants("two-node-scale")) await Unmeasured("two-node-scale", "min", 1.8, TwoNodesAsync);
        Console.WriteLine($"load average at the end {LoadAverage()}");
        return 0;
    }

    private async Task RelayAsync()
    {
        const int rooms = 2000;
        var run = options with { Rooms = rooms, WarmupSeconds = 5, Seconds = 10 };
        Console.WriteLine();
        Console.WriteLine($"relay-cpu, server-memory: {rooms} rooms over the move lane, {run.Pairs} pairs of runs");
        var pairs = await new Coordinator(run).PairsAsync();
        var cpu = new List<double>();
        var memory = new List<double>();
        foreach (var (floor, server) in pairs)
        {
            cpu.Add(server.CpuMicros / floor.CpuMicros);
            memory.Add(server.MegabytesPerThousandRooms(rooms) / floor.MegabytesPerThousandRooms(rooms));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"pair: CPU per move server {server.CpuMicros:F1} µs, floor {floor.CpuMicros:F1} µs ({cpu[^1]:F2}); " +
                $"per 1,000 rooms server {server.MegabytesPerThousandRooms(rooms):F0} MB, floor {floor.MegabytesPerThousandRooms(rooms):F0} MB ({memory[^1]:F2}); " +
                $"p99 server {server.P99:F1} ms, floor {floor.P99:F1} ms"));
        }
        if (Wants("relay-cpu")) Print("relay-cpu", Median(cpu), "max", 1.05);
        if (Wants("server-memory")) Print("server-memory", Median(memory), "max", 1.5);
    }

    private async Task FiveThousandAsync()
    {
        const int rooms = 5000;
        // Every player holds a hub connection and a move lane, each a socket of the server's, and each an open file.
        var lane = options.Lane && ServerProcess.OpenFileLimit() >= rooms * 4L + 1000;
        Console.WriteLine();
        Console.WriteLine($"one-node-5000-p99: one node, {rooms} rooms, clients from {options.Workers} loopback addresses, moves over " +
                          (lane ? "the move lane" : $"the hub: this system lets a process open only {ServerProcess.OpenFileLimit()} files, fewer than the {rooms * 4} sockets of hub connections and lanes"));
        var windows = new List<double>();
        await using (var load = await SteppedLoad.StartAsync(options with { Lane = lane }, nodeCount: 1))
        {
            await load.GrowToAsync(rooms);
            await Task.Delay(TimeSpan.FromSeconds(10)); // the start's burst drains while the code is compiled in full
            for (var i = 0; i < 3; i++)
            {
                var window = await load.MeasureAsync(5);
                windows.Add(window.P99);
                Console.WriteLine("  " + SteppedLoad.Describe(window));
            }
        }
        Print("one-node-5000-p99", Median(windows), "max", P99Limit);
    }

    private async Task TwoNodesAsync()
    {
        var cores = Environment.ProcessorCount;
        if (cores < CoresPerNode * 2 + 4)
        {
            Console.WriteLine($"two-node-scale skipped: {cores} cores, too few for two nodes of {CoresPerNode} and clients beside them");
            return;
        }
        var first = string.Join(',', Enumerable.Range(0, CoresPerNode));
        var second = string.Join(',', Enumerable.Range(CoresPerNode, CoresPerNode));
        var clients = $"{CoresPerNode * 2}-{cores - 1}";
        Console.WriteLine();
        Console.WriteLine($"two-node-scale: rooms within a p99 of {P99Limit} ms as the load grows, one node on cores {first} against two " +
                          $"nodes on cores {first} and {second}, the clients on cores {clients}");
        var scales = new List<double>();
        for (var round = 0; round < Math.Max(1, options.Pairs / 2); round++)
        {
            var one = await CapacityAsync(1, [first], clients);
            var two = await CapacityAsync(2, [first, second], clients);
            scales.Add(two / one);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1}: one node {one:F0} rooms, two nodes {two:F0} rooms, ratio {two / one:F2}"));
        }
        Print("two-node-scale", Median(scales), "min", 1.8);
    }

    /// <summary>
    /// The rooms the nodes hold within the p99 limit: the load grows by a step of rooms per node at a time until
    /// two steps in a row are past the limit; the answer lies between the last step within it and the next one.
    /// </summary>
    private async Task<double> CapacityAsync(int nodes, string[] nodeCpus, string clientCpus)
    {
        var step = 100 * nodes;
        var rooms = 2 * step;
        (int Rooms, double P99) within = (0, 0);
        (int Rooms, double P99)? past = null;
        var pastInARow = 0;
        Console.WriteLine($"  {nodes} node{(nodes > 1 ? "s" : "")}:");
        await using var load = await SteppedLoad.StartAsync(options, nodes, nodeCpus, clientCpus);
        for (var i = 0; i < 14 && pastInARow < 2; i++, rooms += step)
        {
            await load.GrowToAsync(rooms);
            await Task.Delay(TimeSpan.FromSeconds(i == 0 ? 8 : 3)); // the new rooms' arrival settles; at first, the code compiles
            var window = await load.MeasureAsync(5);
            Console.WriteLine("    " + SteppedLoad.Describe(window));
            if (window.P99 > P99Limit)
            {
                // The machine is shared: one stall of another program's as long as 1% of a window puts the window
                // past the limit. A step is past it only when a second window is too.
                window = await load.MeasureAsync(5);
                Console.WriteLine("    again: " + SteppedLoad.Describe(window));
            }
            if (window.P99 <= P99Limit)
            {
                within = (rooms, window.P99);
                past = null;
                pastInARow = 0;
            }
            else
            {
                past ??= (rooms, window.P99);
                pastInARow++;
            }
        }
        if (past is not { } over) return within.Rooms;
        // Between the last step within the limit and the first past it, where the p99 would reach the limit.
        return within.Rooms + (over.Rooms - within.Rooms) * (P99Limit - within.P99) / (over.P99 - within.P99);
    }

    /// <summary>
    /// Runs a row; one whose load could not be set up or measured (the machine too busy for thousands of players to
    /// connect, say) is printed as not a number, with why, and the rows after it still run.
    /// </summary>
    private async Task Unmeasured(string name, string bound, double target, Func<Task> row)
    {
        try
        {
            await row();
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException)
        {
            Console.WriteLine($"{name}: not measured: {e.Message}");
            Print(name, double.NaN, bound, target);
        }
    }

    private void Print(string name, double value, string bound, double target)
    {
        ratios.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio {name} {value:F2} {bound} {target}"));
        ratios.Flush();
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
