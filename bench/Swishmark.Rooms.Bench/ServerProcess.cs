using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Swishmark.Rooms.Bench;

/// <summary>The room server as a child process on 127.0.0.1, so its CPU and memory are its own.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    public Uri Address { get; }

    private readonly bool floor;
    private string? dataFolder;

    private ServerProcess(Process process, Uri address, bool floor)
    {
        this.floor = floor;
        this.process = process;
        Address = address;
    }

    /// <summary>
    /// The room server, or with <paramref name="floor"/> the bare relay it is measured against. <paramref name="node"/>
    /// places a room server on given cores and in a cluster of the bench's.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(bool floor = false, NodeLaunch? node = null)
    {
        var port = FreePort();
        string? data = null;
        var start = Pinned.Start(node?.Cpus);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.WorkingDirectory = AppContext.BaseDirectory;
        if (floor)
        {
            start.ArgumentList.Add(typeof(FloorRelay).Assembly.Location);
            start.ArgumentList.Add("--floor-server");
            start.ArgumentList.Add(port.ToString());
        }
        else
        {
            foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Swishmark.Rooms.dll"), "--port", port.ToString(),
                         "--silo-port", (node?.SiloPort ?? FreePort()).ToString(), "--log-level", "Warning",
                         "--cluster-id", node?.ClusterId ?? "bench-" + Guid.NewGuid().ToString("N") })
                start.ArgumentList.Add(argument);
            // A folder of its own for the score boards' database: never the user's, nor another node's.
            start.ArgumentList.Add("--data");
            start.ArgumentList.Add(data = Directory.CreateTempSubdirectory("swishmark-bench-node-").FullName);
            if (node?.PrimarySiloPort is { } primary)
            {
                start.ArgumentList.Add("--primary-silo-port");
                start.ArgumentList.Add(primary.ToString());
            }
        }
        var readyLine = floor ? FloorRelay.ReadyLine : "Swishmark room server on";
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the room server");
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginErrorReadLine();
        var address = new Uri($"http://127.0.0.1:{port}/");
        var started = Stopwatch.StartNew();
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            if (line is null) throw new InvalidOperationException("the room server stopped while starting");
            if (line.StartsWith(readyLine, StringComparison.Ordinal)) break;
            if (started.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the room server did not start");
        }
        _ = process.StandardOutput.ReadToEndAsync();
        return new ServerProcess(process, address, floor) { dataFolder = data };
    }

    /// <summary>The bytes the server has allocated since it started, as it reports them.</summary>
    public async Task<long> AllocatedBytesAsync()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        if (floor) return long.Parse(await http.GetStringAsync(new Uri(Address, FloorRelay.AllocatedPath)), System.Globalization.CultureInfo.InvariantCulture);
        // Read whatever the status: a node that is not ready still says what it allocated.
        using var response = await http.GetAsync(new Uri(Address, Swishmark.Rooms.Hosting.HealthReport.Path));
        using var health = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return health.RootElement.GetProperty("allocatedBytes").GetInt64();
    }

    /// <summary>
    /// Total since the process started, so the load of a window is the difference of two readings.
    /// </summary>
    public TimeSpan CpuTime
    {
        get { process.Refresh(); return process.TotalProcessorTime; }
    }

    public long WorkingSet
    {
        // Process caches its figures, so without the refresh a second reading would repeat the
        // first.
        get { process.Refresh(); return process.WorkingSet64; }
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>The server's limit of open files (every client socket is one), as the system says for its process.</summary>
    public static long OpenFileLimit()
    {
        foreach (var line in File.Exists("/proc/self/limits") ? File.ReadLines("/proc/self/limits") : [])
            if (line.StartsWith("Max open files", StringComparison.Ordinal)
                && long.TryParse(line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], out var hard))
                return hard;
        return long.MaxValue;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
        process.Dispose();
        if (dataFolder is not null)
            try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// Where a room server node of a bench run goes: the cores it may use (a <c>taskset</c> list, null for any) and the
/// cluster it is part of, the first node of which is the primary the others join.
/// </summary>
public sealed record NodeLaunch(string? Cpus, string ClusterId, int SiloPort, int? PrimarySiloPort);

/// <summary>A <c>dotnet</c> process held to some cores by <c>taskset</c> (util-linux), or free to use any.</summary>
internal static class Pinned
{
    public static ProcessStartInfo Start(string? cpus)
    {
        if (cpus is null) return new ProcessStartInfo("dotnet") { UseShellExecute = false };
        // taskset runs the command in its own process, so the process's id, CPU time and memory are the server's.
        var start = new ProcessStartInfo("taskset") { UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(cpus);
        start.ArgumentList.Add("dotnet");
        return start;
    }
}
