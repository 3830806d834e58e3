using System.Numerics;
using Swishmark.Online;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>Runs only where a Redis server is named; in CI it must be there, so it fails instead of skipping.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public const string Variable = "SWISHMARK_TEST_REDIS";

    public RedisFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = $"{Variable} names no Redis server (for example 127.0.0.1:6379); .ci/rooms-services.sh starts one.";
    }
}

/// <summary>A room on one node with its two members connected to two different nodes.</summary>
public sealed class ClusterTests
{
    [RedisFact]
    public async Task Two_nodes_clustered_through_Redis_carry_calls_and_positions_both_ways()
    {
        var redis = Environment.GetEnvironmentVariable(RedisFactAttribute.Variable);
        Assert.False(string.IsNullOrEmpty(redis), $"{RedisFactAttribute.Variable} is not set: CI must start Redis (.ci/rooms-services.sh).");
        var clusterId = "test-" + Guid.NewGuid().ToString("N");
        void Redis(RoomServerSettings s)
        {
            s.Cluster.Mode = "Redis";
            s.Cluster.Redis = redis!;
            s.Cluster.ClusterId = clusterId;
            TestServers.Patient(s);
        }

        await using var first = await TestServers.Start(Redis);
        await using var second = await TestServers.Start(Redis);
        await PlayAcross(first, second);
    }

    [Fact]
    public async Task Two_nodes_clustered_on_one_machine_without_Redis_carry_calls_and_positions_both_ways()
    {
        await using var first = await TestServers.Start(TestServers.Patient);
        await using var second = await TestServers.Start(s =>
        {
            s.Cluster.PrimarySiloPort = first.Settings.Cluster.SiloPort;
            s.Cluster.ClusterId = first.Settings.Cluster.ClusterId;
            TestServers.Patient(s);
        });
        await PlayAcross(first, second);
    }

    private static async Task PlayAcross(RoomServer first, RoomServer second)
    {
        await WaitUntilBothSeeTwoNodes(first, second);
        await using var host = new GameDevice(first.Address);
        await using var guest = new GameDevice(second.Address);
        await host.ConnectToLobby();
        await guest.ConnectToLobby();
        var name = TestServers.RoomName();

        await host.Create(name, new RoomOptions(false, 2, 5000, 0));
        await guest.Join(name);
        await host.WaitForSignal("entered");
        var hostBall = (await host.Do(c => c.Instantiate("flexibleBall0", Vector2.Zero, 0)))!.Value;
        var guestBall = (await guest.Do(c => c.Instantiate("aimedBall0", Vector2.Zero, 0)))!.Value;
        await host.DoOk(c => c.RemoteCall(c.SceneIdentity(1), OnlineNames.ScoreNotice, false));
        await guest.DoOk(c => c.RemoteCall(c.SceneIdentity(1), OnlineNames.WinNotice, true));

        Assert.Equal(OnlineNames.ScoreNotice, (await guest.WaitFor<RemoteCall>("call")).Method);
        Assert.Equal(OnlineNames.WinNotice, (await host.WaitFor<RemoteCall>("call")).Method);
        Assert.Equal(guestBall, (await host.WaitFor<NetworkObject>("object")).Identity);
        Assert.Equal(hostBall, (await guest.WaitFor<NetworkObject>("object")).Identity);
        // Each on its own node's lane: a move goes lane, node to node, lane.
        await host.Until(c => c.MovesOverLane, "the host's move lane opened");
        await guest.Until(c => c.MovesOverLane, "the guest's move lane opened");
        await Moves(host, hostBall, guest, new Vector2(3, 4));
        await Moves(guest, guestBall, host, new Vector2(-5, 6));
    }

    private static async Task Moves(GameDevice owner, NetworkIdentity ball, GameDevice viewer, Vector2 to)
    {
        await owner.Do(c => { c.SendTransform(ball, to, 1); return true; });
        await viewer.Until(c => c.TrySampleTransform(ball, out var p, out _) && p == to, $"the copy of {ball} reached {to}");
    }

    private static async Task WaitUntilBothSeeTwoNodes(RoomServer first, RoomServer second)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (first.ActiveNodes < 2 || second.ActiveNodes < 2)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the nodes never saw each other ({first.ActiveNodes}, {second.ActiveNodes})");
            await Task.Delay(50);
        }
    }
}
