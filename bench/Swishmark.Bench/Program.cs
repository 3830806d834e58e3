using Swishmark.Bench;

// Benchmarks: `dotnet run -c Release --project bench/Swishmark.Bench [-- match|process|frame|assets|window|startup]`;
// `ratios` (run by bench/ratios) prints the game's rows of its ratios beside their floors; `floor-world DIR` writes
// the world Swishmark.FloorPhysics steps into DIR and prints its path (for running the floor by hand).
// The engine learns the game's name first: its folders, its log and the variables the benchmarks set.
Swishmark.Content.Build.GameIdentity.Apply();
var which = args.Length > 0 ? args[0] : "all";
if (which == "ratios") return GameRatios.Run(args);
if (which == "floor-world" && args.Length == 2) { Console.WriteLine(FloorWorld.Write(Directory.CreateDirectory(args[1]).FullName)); return 0; }
if (which is "all" or "match") MatchSpeedBenchmark.Run();
if (which is "all" or "process") SimulateProcessBenchmark.Run();
if (which is "all" or "frame") FrameBenchmark.Run();
if (which is "all" or "assets") AssetBuildBenchmark.Run();
if (which is "all" or "window") WindowCpuBenchmark.Run();
if (which is "all" or "startup") StartupBenchmark.Run();
return 0;
