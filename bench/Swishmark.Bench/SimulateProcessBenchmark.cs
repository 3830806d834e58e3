using System.Diagnostics;
using Swishmark.Shell;

namespace Swishmark.Bench;

/// <summary>
/// <c>simulate</c> as a whole process (runtime start, the match, the report), per simulated second, beside its
/// floor: <c>Swishmark.FloorPhysics</c>, a process of nothing but the physics engine that builds the match's bodies
/// and steps them for as long, the ball thrown as often as the bot throws. The two alternate, so the ratio holds on
/// a busy machine. <c>bench/ratios</c> measures the same with the processes' starts left out.
/// </summary>
public static class SimulateProcessBenchmark
{
    private const int Runs = 5;
    /// <summary>
    /// Both processes are given this length and both medians are divided by it, so the two figures
    /// stay comparable.
    /// </summary>
    private const float Seconds = 60;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("swishmark-bench-process-").FullName;
        try
        {
            var world = FloorWorld.Write(folder);
            var game = typeof(GameOptions).Assembly.Location;
            var floor = Path.Combine(AppContext.BaseDirectory, "Swishmark.FloorPhysics.dll");
            var match = new List<double>();
            var bare = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                var data = Path.Combine(folder, "run" + i);
                match.Add(Time(game, "simulate", "--mode", "0", "--seconds", Seconds.ToString(), "--player", "bot", "--seed", i.ToString(), "--data", data));
                bare.Add(Time(floor, world, Seconds.ToString()));
            }
            var ratios = match.Zip(bare, (m, f) => m / f).Order().ToArray();
            Console.WriteLine($"simulate process: {Median(match) / Seconds:F2} ms per simulated second, bare world process " +
                              $"{Median(bare) / Seconds:F2} ms, ratio {ratios[Runs / 2]:F2} (the whole processes, starts included)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Wall time of a whole process, in milliseconds.</summary>
    private static double Time(string assembly, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost.Path) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(assembly);
        foreach (var a in args) start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        watch.Stop();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(assembly)} failed ({process.ExitCode}).");
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}

