using Swishmark.Rooms.Bench;

// Load on one room server node over loopback: N rooms of two clients, each sending twenty position
// updates a second. Prints relay round trips, message rates and the server's CPU and memory.
//   dotnet run -c Release --project bench/Swishmark.Rooms.Bench -- --rooms 2000 --seconds 20
if (args is ["--floor-server", var port] && int.TryParse(port, out var floorPort)) return await FloorRelay.RunAsync(floorPort);
var options = BenchOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}
return options.IsWorker ? await new Worker(options).RunAsync() : await new Coordinator(options).RunAsync();
