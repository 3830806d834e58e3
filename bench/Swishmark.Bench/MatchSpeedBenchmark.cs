/*
 * Plays whole bot matches through Simulation inside this process, one after another, and reports
 * the median wall time as a multiple of real time. Run makes a short unprinted pass, then the
 * measured one; both share one temporary data folder, which is deleted even when a match throws.
 */
using System.Diagnostics;
using Swishmark.Shell;
using Swishmark.Shell.Sim;

namespace Swishmark.Bench;

/// <summary>How many times faster than real time a 60-second match runs headless, with the bot playing.</summary>
public static class MatchSpeedBenchmark
{
    public static void Run(int matches = 20)
    {
        var folder = Directory.CreateTempSubdirectory("swishmark-bench-").FullName;
        try
        {
            Measure(folder, 2, print: false); // warm-up: the first run pays for start-up and compilation
            Measure(folder, matches, print: true);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(string folder, int matches, bool print)
    {
        var times = new List<double>();
        double simulated = 0;
        for (var i = 0; i < matches; i++)
        {
            // The loop index is the seed, so matches differ from one another while each benchmark
            // run asks for the same set.
            var options = GameOptions.Parse(["simulate", "--mode", "0", "--seconds", "60", "--player", "bot", "--seed", i.ToString(), "--data", folder], out _);
            var watch = Stopwatch.StartNew();
            var simulation = new Simulation(options);
            simulation.Run();
            watch.Stop();
            times.Add(watch.Elapsed.TotalSeconds);
            simulated += simulation.Host!.Services.Clock.Time;
        }
        if (!print) return;
        times.Sort();
        // With an even count this takes the upper of the two middle times: 20 matches give index
        // 10, the eleventh fastest. A median of 0.1 s would print as 600x.
        var median = times[times.Count / 2];
        Console.WriteLine($"match speed: {matches} matches of 60 s, median {median * 1000:F1} ms each, " +
                          $"{60 / median:F0}x real time (target 500x); total {simulated:F0} s simulated in {times.Sum():F2} s");
    }
}
