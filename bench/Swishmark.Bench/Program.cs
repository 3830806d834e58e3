using Swishmark.Bench;

// Benchmarks: `dotnet run -c Release --project bench/Swishmark.Bench [-- match|process|frame|assets|window|startup]`.
// The engine learns the game's name first: its folders, its log and the variables the benchmarks set.
Swishmark.Content.Build.GameIdentity.Apply();
var which = args.Length > 0 ? args[0] : "all";
if (which == "empty-window")
{
    // The floor of the window benchmark, run as its own process.
    using var window = new EmptyWindow();
    window.Run();
    return;
}
if (which == "bare-world")
{
    // The floor of the simulate benchmark, run as its own process.
    SimulateProcessBenchmark.RunBareWorld(args[1], float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
    return;
}
if (which == "first-frame-window")
{
    // The floor of the start-up benchmark, run as its own process.
    Swishmark.Engine.StartupTrace.Mark("main");
    // As the game does: the console that says "first-frame" is readied aside, so neither start waits for it.
    var console = Task.Run(() => Console.Out);
    using var window = new FirstFrameWindow(console);
    Swishmark.Engine.StartupTrace.Mark("window made");
    window.Run();
    return;
}
if (which is "all" or "match") MatchSpeedBenchmark.Run();
if (which is "all" or "process") SimulateProcessBenchmark.Run();
if (which is "all" or "frame") FrameBenchmark.Run();
if (which is "all" or "assets") AssetBuildBenchmark.Run();
if (which is "all" or "window") WindowCpuBenchmark.Run();
if (which is "all" or "startup") StartupBenchmark.Run();
