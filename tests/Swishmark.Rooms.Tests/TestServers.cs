using System.Net;
using System.Net.Sockets;
using Swishmark.Online;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Hosting;

namespace Swishmark.Rooms.Tests;

/// <summary>Real room servers on 127.0.0.1 with free ports and limits short enough for tests.</summary>
public static class TestServers
{
    public static RoomServerSettings Settings(Action<RoomServerSettings>? adjust = null)
    {
        var settings = new RoomServerSettings
        {
            Server = { Port = 0, DataFolder = DataFolder() },
            Cluster = { SiloPort = FreePort(), ClusterId = "test-" + Guid.NewGuid().ToString("N") },
            Limits =
            {
                ClientTimeoutSeconds = 4,
                KeepAliveSeconds = 0.5,
                MaxArgumentBytes = 1024,
                RoomAttemptBurst = 5,
                RoomAttemptsPerSecond = 2,
                // Every test client comes from 127.0.0.1, and many try names that are not there on purpose:
                // the guard against guessing has tests of its own, with the low figures they need.
                FailedJoinBurstPerAddress = 10_000,
            },
            Game = { Templates = [.. OnlineNames.Match.Templates], Methods = [.. OnlineNames.Match.Methods] },
            RemoteConfig = { ["Cversion"] = "1.0.7" },
        };
        adjust?.Invoke(settings);
        return settings;
    }

    public static Task<RoomServer> Start(Action<RoomServerSettings>? adjust = null) => RoomServer.StartAsync(Settings(adjust));

    /// <summary>
    /// Probing settings for nodes of one test process that are not there to see a node lost: on a busy machine,
    /// missed probes could otherwise declare a node dead, and a node declared dead ends its process, the whole
    /// test run with it.
    /// </summary>
    public static void Patient(RoomServerSettings s)
    {
        s.Cluster.ProbeSeconds = 2;
        s.Cluster.MissedProbesLimit = 10;
    }

    /// <summary>A fresh folder for a node's files, so no test writes into the machine's own server folder.</summary>
    public static string DataFolder() => Directory.CreateTempSubdirectory("swishmark-rooms-test-").FullName;

    /// <summary>
    /// A free port below the range the system hands out for outgoing connections (32768 and up on Linux): a port
    /// the system chose would be free only until some client connection was given it as its own local port, and
    /// the server started on it a moment later would find it taken. The tests of the room server draw from their own
    /// part of the range, so the two test runs, which go side by side, do not meet either.
    /// </summary>
    public static int FreePort()
    {
        for (var tries = 0; ; tries++)
        {
            var port = Random.Shared.Next(26_000, 32_000);
            try
            {
                using var listener = new TcpListener(IPAddress.Loopback, port);
                listener.Start();
                return port;
            }
            catch (SocketException) when (tries < 200)
            {
            }
        }
    }

    /// <summary>
    /// A free port below the range the system hands out, for a server that is stopped and started again on the
    /// same port. While it is down, clients keep reconnecting to it, and every <see cref="FreePort"/> of another
    /// test is drawn from that range: were its port there, one of them could be given it meanwhile, and the
    /// restarted server would find its port taken.
    /// </summary>
    public static int FreePortBelowEphemeralRange()
    {
        for (var tries = 0; ; tries++)
        {
            var port = Random.Shared.Next(20_000, 32_000);
            try
            {
                var listener = new TcpListener(IPAddress.Loopback, port);
                listener.Start();
                listener.Stop();
                return port;
            }
            catch (SocketException) when (tries < 100)
            {
            }
        }
    }

    private static int roomCounter;

    /// <summary>A room name no other test uses.</summary>
    public static string RoomName() => $"T{Interlocked.Increment(ref roomCounter)}-{Guid.NewGuid().ToString("N")[..6]}";
}

/// <summary>One server for the tests of a class; they use names of their own, so they do not meet.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public RoomServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await TestServers.Start();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
