using System.Diagnostics;

namespace Swishmark.Rooms.Tests;

/// <summary>
/// The tests that run server nodes or games as processes of their own, and kill some: one at a time, so the
/// busy processes of one (bots playing at several times the real pace) never starve the nodes of another
/// that wait to see a node lost in seconds.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessCollection
{
    public const string Name = "Server processes";
}

/// <summary>
/// A room server node in a process of its own, on 127.0.0.1, so a test can kill it outright (SIGKILL:
/// no shutdown, no goodbye to the cluster) the way a crashed machine disappears.
/// </summary>
public sealed class NodeProcess : IDisposable
{
    private readonly Process process;

    private NodeProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>Starts the standalone server with the given switches (its port is chosen freely) and waits until it listens.</summary>
    public static async Task<NodeProcess> Start(params string[] switches)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Swishmark.Rooms.dll"));
        foreach (var s in (string[])["--port", "0", "--log-level", "Warning", .. switches]) start.ArgumentList.Add(s);
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start a room server process");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (true)
            {
                var line = await process.StandardOutput.ReadLineAsync(limit.Token) ?? throw new InvalidOperationException("the room server process stopped while starting");
                const string banner = "Swishmark room server on ";
                if (!line.StartsWith(banner, StringComparison.Ordinal)) continue;
                var address = new Uri(line[banner.Length..line.IndexOf(' ', banner.Length)]);
                _ = process.StandardOutput.ReadToEndAsync();
                return new NodeProcess(process, address);
            }
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    /// <summary>Ends the process at once, as a crash would.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
