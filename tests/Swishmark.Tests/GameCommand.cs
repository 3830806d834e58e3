using System.Diagnostics;
using Swishmark.Engine;

namespace Swishmark.Tests;

/// <summary>The game built beside the tests, run as its own process, as a player or a server would run it.</summary>
internal static class GameCommand
{
    /// <summary>How the game is started with <paramref name="args"/>: its output and errors read by the test, no sound device needed.</summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(host, [Path.Combine(AppContext.BaseDirectory, "Swishmark.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["ALSOFT_DRIVERS"] = "null";
        return start;
    }

    /// <summary>Runs the game with <paramref name="args"/> to its end; its exit code and what it wrote, as it wrote it.</summary>
    public static (int ExitCode, string Output, string Errors) Run(string[] args, string? cacheFolder = null, int timeoutSeconds = 60)
    {
        var start = StartInfo(args);
        if (cacheFolder is not null) start.Environment[AppFolders.CacheEnvironmentVariable] = cacheFolder;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end by itself");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
