using System.Diagnostics;
using Swishmark.Online;
using Swishmark.Online.Rooms;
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

    /// <summary>Below the range the system hands out: the nodes keep reconnecting to it while the server is down (see <see cref="TestServers.FreePortBelowEphemeralRange"/>).</summary>
    public int Port { get; } = TestServers.FreePortBelowEphemeralRange();
    public string ConnectionString => $"127.0.0.1:{Port}";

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
        await using var cluster = await RedisCluster.Start();
        var first = await cluster.AddNode();
        var second = await cluster.AddNode();
        await cluster.WaitUntil(() => first.ActiveNodes == 2 && second.ActiveNodes == 2, "the two nodes saw each other");
        await using var host = await GameDevice.Online(first.Address);
        var name = TestServers.RoomName();
        await host.Create(name, new RoomOptions(false, 3, 45_000, 0));
        await using var guest = await GameDevice.Online(second.Address);
        await guest.Join(name);
        await cluster.WaitUntil(() => first.Health.Ready && second.Health.Ready, "both nodes were ready");

        cluster.Redis.Kill();
        await cluster.WaitUntil(() => !first.Health.Ready, "the first node noticed Redis was gone");
        await cluster.Redis.Start(); // empty: the membership table is gone
        await cluster.WaitUntil(() => first.Health.Ready && second.Health.Ready, "both nodes were ready again");

        var third = await cluster.AddNode();
        await cluster.WaitUntil(() => cluster.Nodes.All(n => n.ActiveNodes == 3), "the new node joined the old cluster");
        await using var late = await GameDevice.Online(third.Address);
        var joined = await late.Join(name); // the room of the old nodes exists for the new one
        Assert.Equal(3, joined.LocalActor);
        await late.DoOk(c => c.RemoteCall(c.SceneIdentity(1), OnlineNames.ScoreNotice, false));
        Assert.Equal(3, (await host.WaitFor<RemoteCall>("call")).Sender);
    }

    [RedisServerFact]
    public async Task An_active_node_whose_row_was_turned_back_to_joining_writes_itself_back_as_active()
    {
        await using var cluster = await RedisCluster.Start();
        // Rereading the table on their own only every ten minutes, the nodes can learn of the repair only by
        // noticing that the table is newer than what they know.
        var first = await cluster.AddNode(tableRefreshSeconds: 600);
        var second = await cluster.AddNode(tableRefreshSeconds: 600);
        await cluster.WaitUntil(() => first.ActiveNodes == 2 && second.ActiveNodes == 2, "the two nodes saw each other");

        // What restoring a copy of the table taken just before the second node turned active leaves behind.
        var db = await cluster.Database();
        var row = await cluster.RowOf(second);
        var entry = (string)(await db.HashGetAsync(cluster.Key, row))!;
        Assert.Contains("\"Status\":3", entry);
        var turnedBack = db.CreateTransaction();
        _ = turnedBack.HashSetAsync(cluster.Key, row, entry.Replace("\"Status\":3", "\"Status\":2"));
        _ = turnedBack.HashIncrementAsync(cluster.Key, "Version");
        Assert.True(await turnedBack.ExecuteAsync());

        await cluster.WaitUntil(() => ((string?)db.HashGet(cluster.Key, row))?.Contains("\"Status\":3") == true, "the second node wrote its row back as active");
        await cluster.WaitUntil(() => first.ActiveNodes == 2 && second.Health.Ready, "both nodes counted the second as active again");
        await cluster.AddNode(tableRefreshSeconds: 600);
        await cluster.WaitUntil(() => cluster.Nodes.All(n => n.ActiveNodes == 3), "a new node joined both");
    }
}

/// <summary>Room server nodes clustered through a Redis server of the test's own.</summary>
public sealed class RedisCluster : IAsyncDisposable
{
    private readonly string clusterId = "test-" + Guid.NewGuid().ToString("N");
    private readonly List<RoomServer> nodes = [];
    private StackExchange.Redis.ConnectionMultiplexer? connection;

    private RedisCluster()
    {
    }

    public RedisServer Redis { get; } = new();

    public IReadOnlyList<RoomServer> Nodes => nodes;

    public StackExchange.Redis.RedisKey Key => MembershipTableGuard.KeyOf(nodes[0].Settings.Cluster);

    public static async Task<RedisCluster> Start()
    {
        var cluster = new RedisCluster();
        await cluster.Redis.Start();
        return cluster;
    }

    /// <param name="tableRefreshSeconds">How often the node rereads the table of itself, besides what it hears from the others.</param>
    public async Task<RoomServer> AddNode(double tableRefreshSeconds = 5)
    {
        var node = await TestServers.Start(s =>
        {
            s.Cluster.Mode = "Redis";
            s.Cluster.Redis = Redis.ConnectionString;
            s.Cluster.ClusterId = clusterId;
            TestServers.Patient(s);
            s.Cluster.TableRefreshSeconds = tableRefreshSeconds;
        });
        nodes.Add(node);
        return node;
    }

    public async Task<StackExchange.Redis.IDatabase> Database()
    {
        connection ??= await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(Redis.ConnectionString);
        return connection.GetDatabase();
    }

    /// <summary>The name of a node's row in the membership table.</summary>
    public async Task<string> RowOf(RoomServer node)
    {
        var rows = (await (await Database()).HashKeysAsync(Key)).Select(k => (string)k!).Where(k => k.Contains($":{node.Settings.Cluster.SiloPort}:")).ToList();
        return Assert.Single(rows);
    }

    /// <summary>Waits up to a minute; when the time runs out, says what each node saw and what Redis held.</summary>
    public async Task WaitUntil(Func<bool> condition, string what)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(60))
                Assert.Fail($"timed out waiting until {what}\n{await Describe()}");
            await Task.Delay(50);
        }
    }

    private async Task<string> Describe()
    {
        var lines = nodes.Select((n, i) => $"node {i + 1} ({n.Settings.Cluster.SiloPort}): {n.Health.State}; {n.MembershipView}").ToList();
        try
        {
            using var reader = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(Redis.ConnectionString);
            foreach (var entry in await reader.GetDatabase().HashGetAllAsync(Key))
                lines.Add($"redis {entry.Name}: {entry.Value}");
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
        {
            lines.Add($"redis could not be read: {e.Message}");
        }
        return string.Join("\n", lines);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var node in Enumerable.Reverse(nodes)) await node.DisposeAsync();
        connection?.Dispose();
        Redis.Dispose();
    }
}
