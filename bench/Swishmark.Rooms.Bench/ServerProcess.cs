using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Swishmark.Rooms.Bench;

/// <summary>The room server as a child process on 127.0.0.1, so its CPU and memory are its own.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    public Uri Address { get; }

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public static async Task<ServerProcess> StartAsync()
    {
        var port = FreePort();
        var server = Path.Combine(AppContext.BaseDirectory, "Swishmark.Rooms.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { server, "--port", port.ToString(), "--silo-port", FreePort().ToString(), "--log-level", "Warning",
                "--cluster-id", "bench-" + Guid.NewGuid().ToString("N") },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the room server");
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginErrorReadLine();
        var address = new Uri($"http://127.0.0.1:{port}/");
        var started = Stopwatch.StartNew();
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            if (line is null) throw new InvalidOperationException("the room server stopped while starting");
            if (line.StartsWith("Swishmark room server on", StringComparison.Ordinal)) break;
            if (started.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the room server did not start");
        }
        _ = process.StandardOutput.ReadToEndAsync();
        return new ServerProcess(process, address);
    }

    public TimeSpan CpuTime
    {
        get { process.Refresh(); return process.TotalProcessorTime; }
    }

    public long WorkingSet
    {
        get { process.Refresh(); return process.WorkingSet64; }
    }

    private static int FreePort()
    {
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
