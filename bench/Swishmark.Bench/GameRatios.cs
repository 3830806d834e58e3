using System.Diagnostics;
using System.Globalization;

namespace Swishmark.Bench;

/// <summary>
/// The game's rows of <c>bench/ratios</c>, each path measured beside its floor in the same run, in paired rounds
/// whose order alternates (so a machine that gets busier or quieter weighs on both alike): one line
/// <c>ratio NAME VALUE max|min TARGET</c> per row on standard output, the median of the rounds' ratios; what each
/// round measured goes to standard error. The window rows need a display (a virtual screen will do).
/// <list type="bullet">
/// <item><c>frame</c>: a warm headless frame of a match with the bot, beside a bare physics world of copies of the
/// same bodies taking the same steps from the same state (<see cref="FrameBenchmark"/>).</item>
/// <item><c>simulate</c>: <c>simulate</c> in its own process, per simulated second of a long run: matches of mode 0
/// the bot plays back to back (<c>--repeat</c>), the play of those begun after the first seconds timed as its trace
/// says, so the process's start, each match's loading and the runtime's warm-up drop out; beside
/// <c>Swishmark.FloorPhysics</c>, a process of nothing but the physics engine stepping the match's bodies, the ball
/// thrown as often as the bot throws, timed as many simulated seconds after the same warm-up in wall time.</item>
/// <item><c>window-idle-match</c>, <c>window-idle-menu</c>, <c>window-bot-match</c>: the CPU of the game's window in
/// an idle match, on the menu and in a match the bot plays, beside <c>Swishmark.FloorWindow</c>, a window of the
/// same size paced to the same rate that clears and draws one full-window picture each frame.</item>
/// <item><c>game-memory</c>: the game's resident memory in a match the bot plays, beside the floor window's.</item>
/// <item><c>startup</c>: process start to the first drawn menu frame, beside the floor window's first frame.</item>
/// </list>
/// </summary>
public static class GameRatios
{
    private const double WindowWarmUpSeconds = 5, WindowMeasureSeconds = 6;

    public static int Run(string[] args)
    {
        var options = Options.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine("usage: Swishmark.Bench ratios [--rounds N] [--plain DIR: the plain build for simulate] [--only NAME,NAME]");
            return 2;
        }
        var folder = Directory.CreateTempSubdirectory("swishmark-ratios-").FullName;
        try
        {
            if (options.Wants("frame")) Frame();
            if (options.Wants("simulate")) Simulate(options, folder);
            var display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            var windowRows = new[] { "window-idle-match", "window-idle-menu", "window-bot-match", "game-memory" };
            if (windowRows.Any(options.Wants))
            {
                if (display) Windows(options, folder);
                else Say("window rows skipped: no display (run under xvfb-run -a -s \"-screen 0 1024x1400x24\")");
            }
            if (options.Wants("startup"))
            {
                if (display) Startup(options, folder);
                else Say("startup skipped: no display");
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void Frame()
    {
        Say("frame: a warm headless frame (match and bot) beside a bare physics world of the same bodies and steps");
        var result = FrameBenchmark.Measure(write: Say);
        Print("frame", result.Ratio, "max", 1.5);
    }

    private static void Simulate(Options options, string folder)
    {
        Say($"simulate: per simulated second of a long run: up to {Matches} matches of mode 0 the bot plays back to back in one process " +
            $"(simulate --repeat), the play of those begun after {WarmUpMs / 1000.0} s timed inside it, each match's loading left out; " +
            $"beside the bare physics process stepping the match's bodies for {WarmUpMs / 1000.0} s, then timed as many simulated seconds");
        Say("  both past the runtime's warm-up (its compiler's later tiers take a second or two of wall time); the runtime as players run it");
        var world = FloorWorld.Write(folder);
        var game = Path.Combine(options.Plain, "Swishmark.dll");
        var floor = Path.Combine(options.Plain, "Swishmark.FloorPhysics.dll");
        var ratios = new List<double>();
        double? span = null;
        var rounds = Math.Max(5, options.Rounds * 2 - 1); // a noisy figure on a shared machine: more rounds than the other rows
        for (var round = 0; round < rounds; round++)
        {
            (double Ms, double Seconds) Game()
            {
                var timed = TimedMatches(game, ["simulate", "--mode", "0", "--player", "bot", "--seed", "1",
                    "--repeat", Matches.ToString(CultureInfo.InvariantCulture), "--data", Path.Combine(folder, $"sim-{round}")]);
                span = timed.Seconds;
                return timed;
            }
            // As many simulated seconds as the game's timed stretch: the first round runs the game first, so it is known.
            (double Ms, double Seconds) Floor() => (SteppedStretch(floor, [world, span!.Value.ToString("F2", CultureInfo.InvariantCulture),
                "--warm", WarmUpMs.ToString(CultureInfo.InvariantCulture)]), span.Value);
            var (g, f) = round % 2 == 0 ? (Game(), Floor()) : Swap(Floor(), Game());
            var (gameRate, floorRate) = (g.Ms / g.Seconds, f.Ms / f.Seconds);
            ratios.Add(gameRate / floorRate);
            Say(string.Create(CultureInfo.InvariantCulture,
                $"  round {round + 1}: simulate {gameRate:F3} ms per simulated second ({g.Seconds:F0} s), floor {floorRate:F3} ms ({f.Seconds:F0} s), ratio {gameRate / floorRate:F2}"));
        }
        Print("simulate", Median(ratios), "max", 1.5);
    }

    // Matches of mode 0 last a minute of play each (some milliseconds of wall time, warm): the ones begun in the
    // first seconds of the process, while the runtime still compiles the game's code, are its start, not its run.
    private const int Matches = 200, WarmUpMs = 2500, LeastTimedMatches = 10;

    private static (T, T) Swap<T>(T second, T first) => (first, second);

    /// <summary>
    /// The milliseconds the game's matches begun after <see cref="WarmUpMs"/> of the process took to play, and the
    /// simulated seconds they lasted, as its trace says of each ("startup 4321.0 ms [ 1] match played: 62.82 s simulated in 9.512 ms").
    /// </summary>
    private static (double Ms, double Seconds) TimedMatches(string dll, string[] args)
    {
        var (_, errors) = RunToEnd(dll, args, new() { ["SWISHMARK_STARTUP_TRACE"] = "1" });
        var timed = new List<(double Ms, double Seconds)>();
        foreach (var line in errors.Split('\n'))
        {
            var at = line.IndexOf("match played: ", StringComparison.Ordinal);
            if (at < 0) continue;
            var mark = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var parts = line[(at + "match played: ".Length)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var (ended, ms, seconds) = (double.Parse(mark[1], CultureInfo.InvariantCulture),
                double.Parse(parts[4], CultureInfo.InvariantCulture), double.Parse(parts[0], CultureInfo.InvariantCulture));
            if (ended - ms >= WarmUpMs) timed.Add((ms, seconds));
        }
        if (timed.Count < LeastTimedMatches)
            throw new InvalidOperationException($"simulate played {timed.Count} matches after its first {WarmUpMs} ms, fewer than {LeastTimedMatches}: " + errors);
        return (timed.Sum(p => p.Ms), timed.Sum(p => p.Seconds));
    }

    /// <summary>Milliseconds the floor process took to step its world, as it says.</summary>
    private static double SteppedStretch(string dll, string[] args)
    {
        var (_, errors) = RunToEnd(dll, args, null);
        var line = errors.Split('\n').FirstOrDefault(l => l.StartsWith("stepped ", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException("the floor said nothing of its steps: " + errors);
        return double.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
    }

    private static (string Output, string Errors) RunToEnd(string dll, string[] args, Dictionary<string, string>? environment)
    {
        using var process = Process.Start(Start(dll, args, environment))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000)) { process.Kill(entireProcessTree: true); throw new TimeoutException(Path.GetFileName(dll) + " did not finish"); }
        if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} failed ({process.ExitCode}): {errors.Result}");
        return (output.Result, errors.Result);
    }

    private static ProcessStartInfo Start(string dll, IEnumerable<string> args, Dictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo(DotnetHost.Path) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["ALSOFT_DRIVERS"] = "null"; // no sound card needed; the audio code runs for real
        foreach (var (name, value) in environment ?? []) start.Environment[name] = value;
        return start;
    }

    /// <summary>What a window used over the measured stretch: cores on average, and its resident memory at the end.</summary>
    private sealed record WindowUse(double Cores, double ResidentMegabytes);

    private static void Windows(Options options, string folder)
    {
        Say($"window: CPU (cores, over {WindowMeasureSeconds} s after {WindowWarmUpSeconds} s) and resident memory, beside the floor window");
        var game = Path.Combine(AppContext.BaseDirectory, "Swishmark.dll");
        var floor = Path.Combine(AppContext.BaseDirectory, "Swishmark.FloorWindow.dll");
        var cache = new Dictionary<string, string> { ["SWISHMARK_CACHE_DIR"] = Path.Combine(folder, "cache") };
        string[] Data(string name) => ["--data", Path.Combine(folder, name)];
        // Not counted: the game paints its pictures into its cache once, as a player's first start does.
        Watch(game, Data("menu"), cache, WindowWarmUpSeconds + 3, 0.1);
        var paths = new (string Name, string[] Args)[]
        {
            ("window-idle-match", ["--scene", "game", "--mode", "0", .. Data("match")]),
            ("window-idle-menu", Data("menu")),
            ("window-bot-match", ["--player", "bot", .. Data("bot")]),
        };
        var ratios = paths.ToDictionary(p => p.Name, _ => new List<double>());
        var memory = new List<double>();
        for (var round = 0; round < options.Rounds; round++)
        {
            // The floor first in even rounds, last in odd ones; the game's paths in turn between.
            var order = Enumerable.Range(0, paths.Length).Select(i => (i + round) % paths.Length).ToList();
            WindowUse? floorUse = null;
            var uses = new Dictionary<string, WindowUse>();
            if (round % 2 == 0) floorUse = Watch(floor, [], null);
            foreach (var i in order) uses[paths[i].Name] = Watch(game, paths[i].Args, cache);
            floorUse ??= Watch(floor, [], null);
            var line = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture,
                $"  round {round + 1}: floor {floorUse.Cores:F3} cores {floorUse.ResidentMegabytes:F0} MB"));
            foreach (var (name, use) in uses)
            {
                ratios[name].Add(use.Cores / floorUse.Cores);
                line.Append(CultureInfo.InvariantCulture, $"; {name} {use.Cores:F3} cores ({use.Cores / floorUse.Cores:F2}) {use.ResidentMegabytes:F0} MB");
            }
            memory.Add(uses["window-bot-match"].ResidentMegabytes / floorUse.ResidentMegabytes);
            Say(line.ToString());
        }
        foreach (var (name, target) in new[] { ("window-idle-match", 1.5), ("window-idle-menu", 1.0), ("window-bot-match", 2.0) })
            if (options.Wants(name)) Print(name, Median(ratios[name]), "max", target);
        if (options.Wants("game-memory")) Print("game-memory", Median(memory), "max", 1.3);
    }

    private static WindowUse Watch(string dll, string[] args, Dictionary<string, string>? environment,
        double warmUp = WindowWarmUpSeconds, double measure = WindowMeasureSeconds)
    {
        using var process = Process.Start(Start(dll, args, environment))!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(warmUp));
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(measure));
            process.Refresh();
            if (process.HasExited) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited early ({process.ExitCode})");
            return new WindowUse((process.TotalProcessorTime - cpu).TotalSeconds / wall.Elapsed.TotalSeconds, process.WorkingSet64 / (1024.0 * 1024));
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    private static void Startup(Options options, string folder)
    {
        Say("startup: process start to the first drawn frame, the game's menu beside the floor window's");
        var game = Path.Combine(AppContext.BaseDirectory, "Swishmark.dll");
        var floor = Path.Combine(AppContext.BaseDirectory, "Swishmark.FloorWindow.dll");
        Say(PlayersBuild.IsCompiledAheadOfTime(game) ? "  compiled ahead of time, as the players' builds are" : "  a plain build (compiled as it runs), not the players' kind");
        var cache = new Dictionary<string, string> { ["SWISHMARK_CACHE_DIR"] = Path.Combine(folder, "startup-cache") };
        string[] menu = ["--report-first-frame", "--data", Path.Combine(folder, "startup")];
        // One of each first, not counted: the disk cache warms for both alike and the game's picture cache fills.
        FirstFrame(floor, ["first-frame"], null);
        FirstFrame(game, menu, cache);
        var ratios = new List<double>();
        var rounds = Math.Max(5, options.Rounds * 2 + 1);
        for (var round = 0; round < rounds; round++)
        {
            double Game() => FirstFrame(game, menu, cache);
            double Floor() => FirstFrame(floor, ["first-frame"], null);
            var (g, f) = round % 2 == 0 ? (Game(), Floor()) : Swap(Floor(), Game());
            ratios.Add(g / f);
            Say(string.Create(CultureInfo.InvariantCulture, $"  round {round + 1}: game {g * 1000:F0} ms, floor {f * 1000:F0} ms, ratio {g / f:F2}"));
        }
        Print("startup", Median(ratios), "max", 1.3);
    }

    /// <summary>Seconds from starting the process to its "first-frame" line.</summary>
    private static double FirstFrame(string dll, string[] args, Dictionary<string, string>? environment)
    {
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(Start(dll, args, environment))!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var seconds = double.NaN;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith("first-frame", StringComparison.Ordinal)) continue;
            seconds = watch.Elapsed.TotalSeconds;
            break;
        }
        if (!process.WaitForExit(30_000)) process.Kill(entireProcessTree: true);
        return double.IsNaN(seconds) ? throw new InvalidOperationException($"{Path.GetFileName(dll)} drew no frame") : seconds;
    }

    private static void Print(string name, double value, string bound, double target)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio {name} {value:F2} {bound} {target}"));
        Console.Out.Flush();
    }

    private static void Say(string line) => Console.Error.WriteLine(line);

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private sealed record Options(int Rounds, string Plain, HashSet<string>? Only)
    {
        public bool Wants(string row) => Only is null || Only.Contains(row);

        public static Options? Parse(string[] args)
        {
            var options = new Options(3, AppContext.BaseDirectory, null);
            for (var i = 1; i < args.Length; i += 2)
            {
                if (i + 1 >= args.Length) return null;
                options = args[i] switch
                {
                    "--rounds" when int.TryParse(args[i + 1], out var n) && n is >= 1 and <= 15 => options with { Rounds = n },
                    "--plain" when Directory.Exists(args[i + 1]) => options with { Plain = args[i + 1] },
                    "--only" => options with { Only = args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet() },
                    _ => null,
                };
                if (options is null) return null;
            }
            return options;
        }
    }
}
