using System.Diagnostics;

namespace Swishmark.Bench;

/// <summary>
/// The CPU an idle match's window uses, beside the floor window (<c>Swishmark.FloorWindow</c>: a window of the same
/// size paced to the same rate that clears and draws one full-window picture each frame), as a ratio (target: at most 1.5). Each runs as its own process on the current display; the CPU time of
/// each is read over the same stretch after a warm-up. Under a virtual screen both draw through the software
/// renderer, so the ratio, not the absolute figure, is the measure.
/// </summary>
public static class WindowCpuBenchmark
{
    private const double WarmUpSeconds = 5, MeasureSeconds = 8;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            Console.WriteLine("window cpu: skipped (no display); run it under a virtual screen: " +
                              "xvfb-run -a -s \"-screen 0 1024x1400x24\" dotnet run -c Release --project bench/Swishmark.Bench -- window");
            return;
        }
        var data = Directory.CreateTempSubdirectory("swishmark-bench-window-").FullName;
        try
        {
            var allocations = Path.Combine(data, "frame-allocations.txt");
            var empty = Measure(DotnetHost.Path, [Path.Combine(AppContext.BaseDirectory, "Swishmark.FloorWindow.dll")], null);
            var game = Measure(DotnetHost.Path, [typeof(Shell.GameOptions).Assembly.Location, "--scene", "game", "--mode", "0", "--data", data], allocations);
            Console.WriteLine($"window cpu: idle match {game * 100:F1}% of a core, floor window {empty * 100:F1}%, " +
                              $"ratio {game / Math.Max(empty, 1e-6):F2} (target at most 1.5)");
            // The game writes what its updates and draws allocated every two seconds; the last stretch is after the warm-up.
            var last = File.Exists(allocations) ? File.ReadLines(allocations).LastOrDefault() : null;
            Console.WriteLine(last is null
                ? "window frame allocation: not reported"
                : $"window frame allocation (bytes per frame, the game's update and draw; target 0): {last}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Cores used on average by a process over the measured stretch.</summary>
    private static double Measure(string program, string[] args, string? allocationsFile)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["ALSOFT_DRIVERS"] = "null";
        if (allocationsFile is not null) start.Environment["SWISHMARK_FRAME_ALLOCATIONS"] = allocationsFile;
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(WarmUpSeconds));
            process.Refresh();
            var cpu0 = process.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
            process.Refresh();
            if (process.HasExited) throw new InvalidOperationException($"{args[0]} exited early ({process.ExitCode}).");
            return (process.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds;
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
    }
}

