using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Swishmark.Engine;
using Swishmark.Online;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Hosting;

namespace Swishmark.Shell.Rooms;

/// <summary>
/// A room server inside the game's own process, started the first time the player goes online and
/// nothing answers at the default loopback address; so two copies of the game on one machine can play
/// each other with no set-up. Never started before it is needed: start-up must stay fast.
/// </summary>
public sealed class EmbeddedRoomServer(OnlineNames names) : ILocalRoomServer
{
    private readonly SemaphoreSlim gate = new(1, 1);
    private RoomServer? server;

    public bool IsRunning => server is not null;

    /// <summary>The embedded server's own folder inside the game's data folder.</summary>
    public const string DataFolderName = "room-server";

    public async Task<bool> EnsureStartedAsync(Uri address, CancellationToken cancellation)
    {
        await gate.WaitAsync(cancellation);
        try
        {
            if (server is not null) return true;
            var settings = new RoomServerSettings
            {
                // Its boards' database sits in the data folder of the copy of the game that started it.
                Server = { Host = "127.0.0.1", Port = address.Port, DataFolder = Path.Combine(AppFolders.PersistentData, DataFolderName) },
                Cluster = { SiloPort = FreePort(), ClusterId = "swishmark-embedded-" + Environment.ProcessId },
                Game = { Templates = [.. names.Templates], Methods = [.. names.Methods] },
            };
            try
            {
                server = await RoomServer.StartAsync(settings, LogLevel.Error, cancellation);
                Log.Write($"rooms: started the game's own room server on {server.Address}");
                return true;
            }
            // Another copy of the game may have taken the port a moment ago: the bind fails with an I/O or a
            // socket error depending on where Kestrel meets it. Either way that copy's server answers instead.
            catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or RoomServerSettingsException)
            {
                Log.Write($"rooms: could not start the game's own room server on port {address.Port}: {e.Message}");
                return false;
            }
        }
        finally
        {
            gate.Release();
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        if (server is not null) await server.DisposeAsync();
        server = null;
    }
}
