using System.Diagnostics;
using System.Globalization;

namespace Swishmark.Rooms.Bench;

/// <summary>
/// A load that grows in steps: one or more room server nodes (a cluster of the bench's own, each node held to its
/// own cores when asked) and worker processes, each connecting from its own loopback address and sending its
/// rooms to one node, as players of a region reach the node that serves it. Rooms are added by <see cref="GrowToAsync"/>
/// and move as soon as they are seated; <see cref="MeasureAsync"/> watches one window of the load as it stands.
/// </summary>
public sealed class SteppedLoad : IAsyncDisposable
{
    /// <summary>Room names of different workers never meet: each worker numbers its rooms from its own hundred thousand.</summary>
    private const int RoomsPerWorkerAtMost = 100_000;

    private readonly BenchOptions options;
    private readonly List<ServerProcess> nodes;
    private readonly List<Process> workers = new();
    private readonly int[] seated;

    private SteppedLoad(BenchOptions options, List<ServerProcess> nodes)
    {
        this.options = options;
        this.nodes = nodes;
        seated = new int[options.Workers];
    }

    public int Rooms => seated.Sum();

    /// <summary>What one window saw: round trips, moves a second into the server, each node's cores, the clients' cores, failed sends.</summary>
    public sealed record Window(int Rooms, double Median, double P99, double MovesPerSecond, double[] NodeCores, double ClientCores, double Failed, double ClientPauseMs);

    /// <summary>
    /// Starts <paramref name="nodeCount"/> room server nodes (or, with <c>options.Floor</c>, the bare relay) and the
    /// workers; <paramref name="nodeCpus"/> gives each node's cores and <paramref name="clientCpus"/> the workers', or none.
    /// </summary>
    public static async Task<SteppedLoad> StartAsync(BenchOptions options, int nodeCount, string[]? nodeCpus = null, string? clientCpus = null)
    {
        var nodes = new List<ServerProcess>();
        var cluster = "bench-" + Guid.NewGuid().ToString("N");
        var primary = ServerProcess.FreePort();
        try
        {
            for (var i = 0; i < nodeCount; i++)
            {
                var launch = new NodeLaunch(nodeCpus?[i], cluster, i == 0 ? primary : ServerProcess.FreePort(), i == 0 ? null : primary);
                nodes.Add(await ServerProcess.StartAsync(options.Floor, launch));
                Console.WriteLine($"  {(options.Floor ? "the floor relay" : "node " + (i + 1))} at {nodes[^1].Address}{(launch.Cpus is { } cpus ? " on cores " + cpus : "")}");
            }
        }
        catch
        {
            foreach (var node in nodes) node.Dispose();
            throw;
        }
        var load = new SteppedLoad(options, nodes);
        for (var w = 0; w < options.Workers; w++)
        {
            var node = nodes[w % nodes.Count].Address;
            var workerOptions = options with { Bind = ClientSockets.ForWorker(w), Steps = true };
            load.workers.Add(Coordinator.StartWorker(workerOptions, node, w * RoomsPerWorkerAtMost, 5000, clientCpus));
        }
        return load;
    }

    /// <summary>Adds rooms until <paramref name="rooms"/> are seated in all, shared evenly among the workers.</summary>
    public async Task GrowToAsync(int rooms)
    {
        var growing = new List<Process>();
        for (var w = 0; w < workers.Count; w++)
        {
            var share = rooms / workers.Count + (w < rooms % workers.Count ? 1 : 0);
            if (share <= seated[w]) continue;
            await workers[w].StandardInput.WriteLineAsync($"grow {share - seated[w]}");
            seated[w] = share;
            growing.Add(workers[w]);
        }
        foreach (var worker in growing) await Coordinator.ReadLine(worker, "ready", timeoutSeconds: 240);
    }

    public async Task<Window> MeasureAsync(double seconds)
    {
        var cpuBefore = nodes.Select(n => n.CpuTime).ToArray();
        var wall = Stopwatch.StartNew();
        foreach (var worker in workers) await worker.StandardInput.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"measure {seconds}"));
        var trips = new LatencyHistogram();
        double sent = 0, failed = 0, clientCores = 0, pauses = 0;
        foreach (var worker in workers)
        {
            var counts = (await Coordinator.ReadLine(worker, "counts ", timeoutSeconds: (int)seconds + 60))
                .Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            (sent, failed, clientCores, pauses) = (sent + counts[0], failed + counts[3], clientCores + counts[4], Math.Max(pauses, counts[5]));
            trips.Merge(await Coordinator.ReadLine(worker, "trips "));
        }
        var elapsed = wall.Elapsed.TotalSeconds;
        var cores = nodes.Select((n, i) => (n.CpuTime - cpuBefore[i]).TotalSeconds / elapsed).ToArray();
        return new Window(Rooms, trips.Quantile(0.5), trips.Quantile(0.99), sent, cores, clientCores, failed, pauses);
    }

    public static string Describe(Window w) =>
        FormattableString.Invariant($"{w.Rooms} rooms: round trip median {w.Median:F2} ms, p99 {w.P99:F2} ms; {w.MovesPerSecond:F0} moves a second in; ") +
        FormattableString.Invariant($"server {string.Join(" + ", w.NodeCores.Select(c => c.ToString("F2", CultureInfo.InvariantCulture)))} cores, clients {w.ClientCores:F2} (collections paused one at most {w.ClientPauseMs:F0} ms)") +
        (w.Failed > 0 ? FormattableString.Invariant($"; {w.Failed:F0} sends failed") : "");

    public async ValueTask DisposeAsync()
    {
        foreach (var worker in workers)
        {
            try { await worker.StandardInput.WriteLineAsync("done"); }
            catch (IOException) { }
        }
        Coordinator.StopWorkers(workers);
        foreach (var node in nodes) node.Dispose();
    }
}
