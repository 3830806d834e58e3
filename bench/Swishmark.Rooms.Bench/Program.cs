using Swishmark.Rooms.Bench;

// Load on one room server node over loopback: N rooms of two clients, each sending twenty position
// updates a second. Prints relay round trips, message rates and the server's CPU and memory.
//   dotnet run -c Release --project bench/Swishmark.Rooms.Bench -- --rooms 2000 --seconds 20
// Or quick match: N players asking for an opponent at a steady rate; how long each waits to be paired.
//   dotnet run -c Release --project bench/Swishmark.Rooms.Bench -- --quick 2000 --arrivals 100
var options = BenchOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}
if (options.QuickPlayers > 0) return await new QuickMatchBench(options).RunAsync();
return options.IsWorker ? await new Worker(options).RunAsync() : await new Coordinator(options).RunAsync();
