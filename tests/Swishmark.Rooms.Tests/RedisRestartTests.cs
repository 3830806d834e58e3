using System.Diagnostics;
using Swishmark.Online;
using Swishmark.Platform.Rooms;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>Runs where redis-server can be started (CI installs it, through .ci/rooms-services.sh); elsewhere it is skipped.</summary>
public sealed class RedisServerFactAttribute : FactAttribute
{
    public RedisServerFactAttribute()
    {
        if (RedisServer.Executable is null && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "redis-server is not installed; .ci/rooms-services.sh installs it.";
    }
}

/// <summary>A Redis server of the test's own on a free loopback port, run without persistence, so a restart loses everything it held.</summary>
public sealed class RedisServer : IDisposable
{
    private Process? process;

    public static string? Executable { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Select(dir => Path.Combine(dir, "redis-server")).FirstOrDefault(File.Exists);

    public int Port { get; } = FreePortBelowEphemeralRange();
    public string ConnectionString => $"127.0.0.1:{Port}";

    /// <summary>
    /// A free port below the range the system hands out for outgoing connections. While the server is down, the
    /// nodes keep reconnecting to its port; were it an ephemeral port, one of those attempts (or any other
    /// connection on a busy machine) could be given it as its own local port, and the restarted server would
    /// find its port taken.
    /// </summary>
    private static int FreePortBelowEphemeralRange()
    {
        for (var tries = 0; ; tries++)
        {
            var port = Random.Shared.Next(20_000, 32_000);
            try
            {
                var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
                listener.Start();
                listener.Stop();
                return port;
            }
            catch (System.Net.Sockets.SocketException) when (tries < 100)
            {
            }
        }
    }

    public async Task Start()
    {
        Assert.NotNull(Executable);
        process = Process.Start(new ProcessStartInfo(Executable!)
        {
            ArgumentList = { "--bind", "127.0.0.1", "--port", Port.ToString(), "--save", "", "--appendonly", "no" },
            RedirectStandardOutput = true,
        })!;
        _ = process.StandardOutput.ReadToEndAsync();
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var tcp = new System.Net.Sockets.TcpClient();
                await tcp.ConnectAsync("127.0.0.1", Port);
                return;
            }
            catch (System.Net.Sockets.SocketException) when (deadline.Elapsed < TimeSpan.FromSeconds(20))
            {
                // A server that could not listen has exited: say so rather than wait or talk to a stranger.
                Assert.False(process.HasExited, $"redis-server could not start on port {Port}");
                await Task.Delay(50);
            }
        }
    }

    /// <summary>Kills the server outright; what it held is gone.</summary>
    public void Kill()
    {
        if (process is null) return;
        if (!process.HasExited) process.Kill();
        process.WaitForExit(10_000);
        process.Dispose();
        process = null;
    }

    public void Dispose() => Kill();
}

public sealed class RedisRestartTests
{
    [RedisServerFact]
    public async Task The_cluster_survives_a_Redis_restart_and_a_node_started_afterwards_joins_it()
    {
        using var redis = new RedisServer();
        await redis.Start();
        var clusterId = "test-" + Guid.NewGuid().ToString("N");
        void Clustered(RoomServerSettings s)
        {
            s.Cluster.Mode = "Redis";
            s.Cluster.Redis = redis.ConnectionString;
            s.Cluster.ClusterId = clusterId;
            TestServers.Patient(s);
            // A node that missed word of the late node's join learns of it from the table within seconds.
            s.Cluster.TableRefreshSeconds = 5;
        }
        await using var first = await TestServers.Start(Clustered);
        await using var second = await TestServers.Start(Clustered);
        await WaitUntil(() => first.ActiveNodes == 2 && second.ActiveNodes == 2, "the two nodes saw each other");
        await using var host = await GameDevice.Online(first.Address);
        var name = TestServers.RoomName();
        await host.Create(name, new RoomOptions(false, 3, 45_000, 0));
        await using var guest = await GameDevice.Online(second.Address);
        await guest.Join(name);
        await WaitUntil(() => first.Health.Ready && second.Health.Ready, "both nodes were ready");

        redis.Kill();
        await WaitUntil(() => !first.Health.Ready, "the first node noticed Redis was gone");
        await redis.Start(); // empty: the membership table is gone
        await WaitUntil(() => first.Health.Ready && second.Health.Ready, "both nodes were ready again");

        await using var third = await TestServers.Start(Clustered);
        await WaitUntil(() => third.ActiveNodes == 3 && first.ActiveNodes == 3, "the new node joined the old cluster");
        await using var late = await GameDevice.Online(third.Address);
        var joined = await late.Join(name); // the room of the old nodes exists for the new one
        Assert.Equal(3, joined.LocalActor);
        await late.DoOk(c => c.RemoteCall(c.SceneIdentity(1), OnlineNames.ScoreNotice, false));
        Assert.Equal(3, (await host.WaitFor<RemoteCall>("call")).Sender);
    }

    private static async Task WaitUntil(Func<bool> condition, string what)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), $"timed out waiting until {what}");
            await Task.Delay(50);
        }
    }
}
