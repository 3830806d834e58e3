Swishmark.Bench.AssetBuildBenchmark.Run();
