using Swishmark.Rooms.Bench;

// Load on one room server node over loopback: N rooms of two clients, each sending twenty position
// updates a second. Prints relay round trips, message rates and the server's CPU and memory.
//   dotnet run -c Release --project bench/Swishmark.Rooms.Bench -- --rooms 2000 --seconds 20
// Or the room server's rows of bench/ratios (ratio lines on standard output):
//   dotnet run -c Release --project bench/Swishmark.Rooms.Bench -- --ratios [--pairs N] [--only NAME,NAME]
// Or quick match: N players asking for an opponent at a steady rate; how long each waits to be paired.
//   dotnet run -c Release --project bench/Swishmark.Rooms.Bench -- --quick 2000 --arrivals 100
if (args is ["--floor-server", var port] && int.TryParse(port, out var floorPort)) return await FloorRelay.RunAsync(floorPort);
if (args is ["--ratios", .. var rest])
{
    // bench/ratios: the ratio lines on standard output, everything else on standard error.
    var ratioLines = Console.Out;
    Console.SetOut(Console.Error);
    HashSet<string>? only = null;
    var pairs = 3;
    for (var i = 0; i + 1 < rest.Length; i += 2)
    {
        if (rest[i] == "--only") only = rest[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        else if (rest[i] == "--pairs" && int.TryParse(rest[i + 1], out var n) && n is >= 1 and <= 9) pairs = n;
        else return 2;
    }
    return await new RatioRun(BenchOptions.Parse([])! with { Pairs = pairs }, ratioLines, only).RunAsync();
}
var options = BenchOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}
if (options.QuickPlayers > 0) return await new QuickMatchBench(options).RunAsync();
return options.IsWorker ? await new Worker(options).RunAsync() : await new Coordinator(options).RunAsync();
