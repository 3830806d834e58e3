using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Swishmark.Bench;

/// <summary>
/// How long the game takes from process start to its first drawn menu frame, beside an empty MonoGame
/// window started the same way (a fresh `dotnet X.dll` process that draws one frame and exits), as a
/// ratio. Needs a display: run it under the virtual screen. Runs alternate so both see the same machine.
/// </summary>
public static class StartupBenchmark
{
    private const int Runs = 7;
    private const int ColdRuns = 3;

    public static void Run()
    {
        Console.WriteLine("Start-up: process start to the first drawn frame");
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("  skipped: no display (run under xvfb-run -a -s \"-screen 0 1024x1400x24\")");
            return;
        }
        var folder = AppContext.BaseDirectory;
        var data = Directory.CreateTempSubdirectory("swishmark-startup-").FullName;
        var cache = Path.Combine(data, "cache");
        var empty = new List<double>();
        var menu = new List<double>();
        var cold = new List<double>();
        // One of each first, not counted: the disk cache warms up for both alike, and the game's picture cache fills.
        Time(Path.Combine(folder, "Swishmark.Bench.dll"), "first-frame-window");
        Time(Path.Combine(folder, "Swishmark.dll"), $"--report-first-frame --data \"{data}\"", cache);
        for (var i = 0; i < Runs; i++)
        {
            empty.Add(Time(Path.Combine(folder, "Swishmark.Bench.dll"), "first-frame-window"));
            menu.Add(Time(Path.Combine(folder, "Swishmark.dll"), $"--report-first-frame --data \"{data}\"", cache));
        }
        // A first start: no picture painted yet.
        for (var i = 0; i < ColdRuns; i++)
            cold.Add(Time(Path.Combine(folder, "Swishmark.dll"), $"--report-first-frame --data \"{data}\"", Path.Combine(data, "cold-" + i)));
        var e = Median(empty);
        var m = Median(menu);
        Console.WriteLine($"  empty window  median {e * 1000,7:F0} ms   (runs: {string.Join(", ", empty.Select(t => (t * 1000).ToString("F0")))})");
        Console.WriteLine($"  game's menu   median {m * 1000,7:F0} ms   (runs: {string.Join(", ", menu.Select(t => (t * 1000).ToString("F0")))})");
        Console.WriteLine($"  ratio menu / empty window: {m / e:F2}");
        var c = Median(cold);
        Console.WriteLine($"  first start, no cached pictures: median {c * 1000,7:F0} ms   (runs: {string.Join(", ", cold.Select(t => (t * 1000).ToString("F0")))}), ratio {c / e:F2}");
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>Seconds from starting the process to its "first-frame" line; the game keeps its picture cache in <paramref name="cacheFolder"/>.</summary>
    private static double Time(string dll, string arguments, string? cacheFolder = null)
    {
        var info = new ProcessStartInfo(DotnetHost.Path, $"\"{dll}\" {arguments}") { RedirectStandardOutput = true, UseShellExecute = false };
        info.Environment["ALSOFT_DRIVERS"] = "null";
        if (cacheFolder is not null) info.Environment["SWISHMARK_CACHE_DIR"] = cacheFolder;
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + dll);
        double seconds = double.NaN;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith("first-frame", StringComparison.Ordinal)) continue;
            seconds = watch.Elapsed.TotalSeconds;
            break;
        }
        if (!process.WaitForExit(30_000)) process.Kill(entireProcessTree: true);
        if (double.IsNaN(seconds)) throw new InvalidOperationException($"{Path.GetFileName(dll)} drew no frame");
        return seconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}

/// <summary>The floor: an empty MonoGame window like the game's, which says when it has drawn its first frame.</summary>
public sealed class FirstFrameWindow : Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly Task<TextWriter> console;
    private bool drawn;

    public FirstFrameWindow(Task<TextWriter> console)
    {
        this.console = console;
        graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 450, PreferredBackBufferHeight = 800, SynchronizeWithVerticalRetrace = true };
        IsFixedTimeStep = false;
    }

    protected override void Initialize()
    {
        Swishmark.Platform.StartupTrace.Mark("graphics device made");
        base.Initialize();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
        if (drawn) return;
        drawn = true;
        Swishmark.Platform.StartupTrace.Mark("first frame drawn");
        console.GetAwaiter().GetResult().WriteLine("first-frame");
        Exit();
    }
}
