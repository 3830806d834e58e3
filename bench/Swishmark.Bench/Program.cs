using Swishmark.Bench;

// Benchmarks: `dotnet run -c Release --project bench/Swishmark.Bench [-- match|assets|startup]`.
var which = args.Length > 0 ? args[0] : "all";
if (which == "empty-window")
{
    // The start-up benchmark's floor, run as its own process.
    using var window = new EmptyWindow();
    window.Run();
    return;
}
if (which is "all" or "match") MatchSpeedBenchmark.Run();
if (which is "all" or "assets") AssetBuildBenchmark.Run();
if (which is "all" or "startup") StartupBenchmark.Run();
