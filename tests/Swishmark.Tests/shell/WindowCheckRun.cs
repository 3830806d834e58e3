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
        foreach (var a in new[] { "-a", "-s", "-screen 0 1024x1400x24", DotnetHost(), WindowCheckProgram() }.Concat(arguments))
            start.ArgumentList.Add(a);
        start.Environment["SWISHMARK_CACHE_DIR"] = cache;
        start.Environment["SWISHMARK_DATA_DIR"] = data;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the window did not finish in {seconds} s");
        }
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {stdout.Result}\n{stderr.Result}");
        return stdout.Result;
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>The window program, built beside this test project: tests/Swishmark.WindowCheck/bin/&lt;configuration&gt;/&lt;framework&gt;.</summary>
    private static string WindowCheckProgram()
    {
        var output = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var configuration = output.Parent!;
        var testsFolder = configuration.Parent!.Parent!.Parent!;
        var program = Path.Combine(testsFolder.FullName, "Swishmark.WindowCheck", "bin", configuration.Name, output.Name,
            "Swishmark.WindowCheck.dll");
        Assert.True(File.Exists(program), $"{program} is missing: build tests/Swishmark.WindowCheck");
        return program;
    }
}
