using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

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
/// A room server node in a process of its own, on 127.0.0.1, as an operator runs it: a test can read what it
/// prints, stop it with TERM as a service manager does, or kill it outright (SIGKILL: no shutdown, no goodbye to
/// the cluster) the way a crashed machine disappears.
/// </summary>
public sealed class NodeProcess : IDisposable
{
    private const string Banner = "Swishmark room server on ";
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly TaskCompletionSource<Uri> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task outputRead, errorsRead;

    private NodeProcess(Process process)
    {
        this.process = process;
        // Read as text as it comes, not as lines: a line break the server should not have written stays visible.
        outputRead = Read(process.StandardOutput);
        errorsRead = Read(process.StandardError);
    }

    public Uri Address => listening.Task.IsCompletedSuccessfully ? listening.Task.Result : throw new InvalidOperationException("the node is not listening");

    /// <summary>Everything it has printed so far, on either output.</summary>
    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>Starts the standalone server with the given switches (its port is chosen freely) and waits until it listens.</summary>
    public static async Task<NodeProcess> Start(params string[] switches)
    {
        var node = Launch(["--port", "0", .. switches], null);
        try
        {
            await node.Listening(TimeSpan.FromSeconds(60));
            return node;
        }
        catch
        {
            node.Dispose();
            throw;
        }
    }

    /// <summary>Starts the standalone server with exactly these switches and environment variables, without waiting for anything.</summary>
    public static NodeProcess Launch(IEnumerable<string> switches, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Swishmark.Rooms.dll"));
        string[] data = switches.Contains("--data") ? [] : ["--data", TestServers.DataFolder()];
        foreach (var s in (string[])["--log-level", "Warning", .. data, .. switches]) start.ArgumentList.Add(s);
        // The test run's own environment may hold addresses for servers of its own; only what the test names counts.
        start.Environment.Remove("ASPNETCORE_URLS");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        return new NodeProcess(Process.Start(start) ?? throw new InvalidOperationException("could not start a room server process"));
    }

    /// <summary>The address of its banner, once it listens; fails when it stops first or the time runs out.</summary>
    public async Task<Uri> Listening(TimeSpan limit)
    {
        var exited = process.WaitForExitAsync();
        var first = await Task.WhenAny(listening.Task, exited, Task.Delay(limit));
        if (first == listening.Task) return await listening.Task;
        throw new InvalidOperationException(first == exited
            ? $"the room server process stopped while starting (exit {process.ExitCode}):\n{Output}"
            : $"the room server did not listen within {limit.TotalSeconds} s:\n{Output}");
    }

    /// <summary>Waits for the process to end; null when it is still running at the limit.</summary>
    public async Task<int?> Exited(TimeSpan limit)
    {
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        await Task.WhenAll(outputRead, errorsRead);
        return process.ExitCode;
    }

    /// <summary>Asks it to stop, as a service manager or <c>kill</c> does.</summary>
    public void Terminate()
    {
        const int sigterm = 15;
        Assert.Equal(0, Signal(process.Id, sigterm));
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Signal(int pid, int signal);

    /// <summary>Ends the process at once, as a crash would.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
    }

    private async Task Read(StreamReader reader)
    {
        var buffer = new char[4096];
        int read;
        while ((read = await reader.ReadAsync(buffer)) > 0)
        {
            string text;
            lock (output)
            {
                output.Append(buffer, 0, read);
                text = output.ToString();
            }
            if (!listening.Task.IsCompleted && text.IndexOf(Banner, StringComparison.Ordinal) is var at and >= 0)
            {
                var end = text.IndexOf(' ', at + Banner.Length);
                if (end > 0) listening.TrySetResult(new Uri(text[(at + Banner.Length)..end]));
            }
        }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
