using System.Diagnostics;
using Swishmark.Content.Art;
using Swishmark.Content.Sound;

namespace Swishmark.Bench;

/// <summary>
/// How long the generated art and sound take to build. The first build in a fresh process is what a player
/// waits for at start-up (it includes compiling the painting code), so run this before any other benchmark.
/// </summary>
public static class AssetBuildBenchmark
{
    private const int WarmRuns = 7;

    public static void Run()
    {
        Console.WriteLine("Asset build (one thread)");
        double artCold = Time(() => GameArt.Build());
        double soundCold = Time(() => GameSounds.Build());
        Console.WriteLine($"  first build   art {artCold,7:F1} ms   sounds {soundCold,7:F1} ms   total {artCold + soundCold,7:F1} ms");

        var sounds = GameSounds.Build();
        double menu = Time(() => _ = sounds.MenuMusic);
        double match = Time(() => _ = sounds.MatchMusic);
        Console.WriteLine($"  music (first use)   menu {menu,7:F1} ms   match {match,7:F1} ms");

        double artWarm = Median(() => GameArt.Build());
        double soundWarm = Median(() => GameSounds.Build());
        Console.WriteLine($"  warm median of {WarmRuns}   art {artWarm,7:F1} ms   sounds {soundWarm,7:F1} ms   total {artWarm + soundWarm,7:F1} ms");
    }

    private static double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Median(Action action)
    {
        var times = Enumerable.Range(0, WarmRuns).Select(_ => Time(action)).Order().ToArray();
        return times[WarmRuns / 2];
    }
}
