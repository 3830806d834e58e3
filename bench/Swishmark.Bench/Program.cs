using Swishmark.Bench;

// Benchmarks: `dotnet run -c Release --project bench/Swishmark.Bench [-- match|assets]`.
var which = args.Length > 0 ? args[0] : "all";
if (which is "all" or "match") MatchSpeedBenchmark.Run();
if (which is "all" or "assets") AssetBuildBenchmark.Run();
