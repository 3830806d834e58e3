/*
 * Starts a child process and returns its standard output only if it exits with code 0 in time;
 * otherwise the calling test fails.
 */
using System.Diagnostics;

namespace Swishmark.Tests.Shell;

/// <summary>Runs the window program (tests/Swishmark.WindowCheck) under a virtual screen and hands back what it printed.</summary>
internal static class WindowCheckRun
{
    public static string Run(IEnumerable<string> arguments, string data, string cache, int seconds = 150)
    {
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // With -a xvfb-run picks a free display number; ArgumentList passes the -screen text as
        // one argument, spaces included.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1024x1400x24", TestPrograms.DotnetHost(), TestPrograms.BuiltBeside("Swishmark.WindowCheck") }.Concat(arguments))
            start.ArgumentList.Add(a);
        start.Environment["SWISHMARK_CACHE_DIR"] = cache;
        start.Environment["SWISHMARK_DATA_DIR"] = data;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(start)!;
        // Both reads start before the wait, since a child blocks once an unread pipe fills up.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            // Killing xvfb-run alone would leave its children, the screen and the window program,
            // running.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the window did not finish in {seconds} s");
        }
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {stdout.Result}\n{stderr.Result}");
        return stdout.Result;
    }
}
