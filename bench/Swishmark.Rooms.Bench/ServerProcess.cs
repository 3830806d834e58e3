/*
 * Runs a server as a separate dotnet process on a free loopback port and reads its CPU time,
 * working set and allocated bytes. StartAsync is the only way to get an instance, and it returns
 * once the child has printed its ready line. CPU and memory come from the operating system's
 * figures for the process, while allocated bytes are asked of the server over HTTP. Dispose kills
 * the child.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Swishmark.Rooms.Bench;

/// <summary>The room server as a child process on 127.0.0.1, so its CPU and memory are its own.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    public Uri Address { get; }

    /// <summary>
    /// Kept from the start because the two servers report allocations at different paths and in
    /// different formats.
    /// </summary>
    private readonly bool floor;

    private ServerProcess(Process process, Uri address, bool floor)
    {
        this.floor = floor;
        this.process = process;
        Address = address;
    }

    /// <summary>The room server, or with <paramref name="floor"/> the bare relay it is measured against.</summary>
    public static async Task<ServerProcess> StartAsync(bool floor = false)
    {
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // The bare relay lives in this bench's own assembly, which is launched again with a
        // switch.
        if (floor)
        {
            start.ArgumentList.Add(typeof(FloorRelay).Assembly.Location);
            start.ArgumentList.Add("--floor-server");
            start.ArgumentList.Add(port.ToString());
        }
        else
        {
            // A new cluster id for each start keeps servers from sharing one.
            foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Swishmark.Rooms.dll"), "--port", port.ToString(),
                         "--silo-port", FreePort().ToString(), "--log-level", "Warning", "--cluster-id", "bench-" + Guid.NewGuid().ToString("N") })
                start.ArgumentList.Add(argument);
        }
        var readyLine = floor ? FloorRelay.ReadyLine : "Swishmark room server on";
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the room server");
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        // Both output streams are redirected, so they must be drained: a child that fills a pipe
        // blocks on its next write.
        process.BeginErrorReadLine();
        var address = new Uri($"http://127.0.0.1:{port}/");
        var started = Stopwatch.StartNew();
        while (true)
        {
            // The wait limits the silence before one line; the elapsed check below ends a start
            // that keeps printing other lines. Null means the output has closed.
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            if (line is null) throw new InvalidOperationException("the room server stopped while starting");
            if (line.StartsWith(readyLine, StringComparison.Ordinal)) break;
            if (started.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the room server did not start");
        }
        // Keeps emptying standard output for the rest of the run, its text discarded.
        _ = process.StandardOutput.ReadToEndAsync();
        return new ServerProcess(process, address, floor);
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

    private static int FreePort()
    {
        // Port 0 lets the system pick; the listener closes on return, freeing the port for the
        // child to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
        process.Dispose();
    }
}
