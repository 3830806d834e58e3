using System.Runtime.InteropServices;
using Swishmark.Rooms.Hosting;

// The standalone room server: settings from appsettings.json, SWISHMARK_* environment variables and the
// command line (for example --port 5481 --silo-port 11112 --redis 127.0.0.1:6379).
RoomServer server;
RoomServerSettings settings;
try
{
    settings = RoomServerConfiguration.Load(args, out var logLevel);
    server = await RoomServer.StartAsync(settings, logLevel);
}
catch (RoomServerSettingsException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
catch (Exception e) when (e is IOException or StackExchange.Redis.RedisException or OrleansException or TimeoutException)
{
    // A taken port, an unreachable Redis, a cluster that cannot be joined: say so in one line, without a stack trace.
    Console.Error.WriteLine($"The room server could not start: {RoomServer.OneLine(e)}");
    return 1;
}
Console.WriteLine($"Swishmark room server on {string.Join(" and ", server.Addresses)} (cluster: {settings.Cluster.Mode}, silo port {settings.Cluster.SiloPort}). Ctrl+C stops it.");

var stop = new TaskCompletionSource();
// Ctrl+C, and the TERM signal a service manager or a script sends, both stop the node cleanly.
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult(); });
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
await stop.Task;

// The host's stop gives up on its graceful steps before the bound; what ignores even that (a Redis that does not
// answer can hold the last writes) is left unfinished at the bound, when the process ends without it.
var limit = TimeSpan.FromSeconds(settings.Server.StopTimeoutSeconds);
var stopping = Task.Run(async () =>
{
    await server.StopAsync();
    await server.DisposeAsync();
});
if (await Task.WhenAny(stopping, Task.Delay(limit)) == stopping) return 0;
Console.Error.WriteLine($"The room server did not finish stopping within {limit.TotalSeconds:0.#} s (Server:StopTimeoutSeconds); it ends now.");
// Not a return: that would wait for the threads the unfinished stop still holds.
Environment.Exit(0);
return 0;
