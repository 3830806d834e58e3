using System.Runtime.InteropServices;
using Swishmark.Rooms.Hosting;

// The standalone room server: settings from appsettings.json, SWISHMARK_* environment variables and the
// command line (for example --port 5481 --silo-port 11112 --redis 127.0.0.1:6379).
try
{
    var settings = RoomServerConfiguration.Load(args, out var logLevel);
    await using var server = await RoomServer.StartAsync(settings, logLevel);
    Console.WriteLine($"Swishmark room server on {server.Address} (cluster: {settings.Cluster.Mode}, silo port {settings.Cluster.SiloPort}). Ctrl+C stops it.");
    var stop = new TaskCompletionSource();
    // Ctrl+C, and the TERM signal a service manager or a script sends, both stop the node cleanly.
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult(); });
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
    await stop.Task;
    await server.StopAsync();
    return 0;
}
catch (RoomServerSettingsException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
catch (Exception e) when (e is IOException or StackExchange.Redis.RedisException or OrleansException or TimeoutException)
{
    // A taken port, an unreachable Redis, a cluster that cannot be joined: say so without a stack trace.
    Console.Error.WriteLine($"The room server could not start: {e.Message}");
    return 1;
}
