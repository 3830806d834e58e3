using System.Numerics;
using Swishmark.Engine;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>The game's client moves over the move lane where the server offers one, and over the hub where it does not.</summary>
public sealed class ClientLaneTests
{
    private static async Task Moves(GameDevice owner, NetworkIdentity ball, GameDevice viewer, Vector2 to)
    {
        await owner.Do(c => { c.SendTransform(ball, to, 1); return true; });
        await viewer.Until(c => c.TrySampleTransform(ball, out var p, out _) && p == to, $"the copy of {ball} reached {to}");
    }

    private static async Task<(NetworkIdentity Host, NetworkIdentity Guest)> Balls(GameDevice host, GameDevice guest)
    {
        var hostBall = (await host.Do(c => c.Instantiate("flexibleBall0", Vector2.Zero, 0)))!.Value;
        var guestBall = (await guest.Do(c => c.Instantiate("aimedBall0", Vector2.Zero, 0)))!.Value;
        Assert.Equal(guestBall, (await host.WaitFor<NetworkObject>("object")).Identity);
        Assert.Equal(hostBall, (await guest.WaitFor<NetworkObject>("object")).Identity);
        return (hostBall, guestBall);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Positions_arrive_both_ways_over_the_lane_or_without_one(bool serverHasLanes)
    {
        await using var server = await TestServers.Start(s => s.Server.MoveLanes = serverHasLanes);
        await using var host = await GameDevice.Online(server.Address);
        await using var guest = await GameDevice.Online(server.Address);
        var name = TestServers.RoomName();
        await host.Create(name, new RoomOptions(false, 2, 5000, 0));
        await guest.Join(name);
        var (hostBall, guestBall) = await Balls(host, guest);
        if (serverHasLanes)
        {
            await host.Until(c => c.MovesOverLane, "the host's move lane opened");
            await guest.Until(c => c.MovesOverLane, "the guest's move lane opened");
        }
        else
        {
            await guest.Until(_ => Log.Recent.Any(l => l.Contains("moves go over the hub connection instead of a move lane", StringComparison.Ordinal)),
                "the client said once why it moves over the hub");
        }

        for (var i = 1; i <= 3; i++)
        {
            await Moves(host, hostBall, guest, new Vector2(i, 4));
            await Moves(guest, guestBall, host, new Vector2(-5, i));
        }
        Assert.Equal(serverHasLanes, await host.Do(c => c.MovesOverLane));
        Assert.Equal(serverHasLanes, await guest.Do(c => c.MovesOverLane));
    }

    [Fact]
    public async Task Leaving_the_room_closes_the_lane_and_joining_again_opens_a_new_one()
    {
        await using var server = await TestServers.Start();
        await using var host = await GameDevice.Online(server.Address);
        await using var guest = await GameDevice.Online(server.Address);
        var name = TestServers.RoomName();
        await host.Create(name, new RoomOptions(false, 2, 5000, 0));
        await guest.Join(name);
        await guest.Until(c => c.MovesOverLane, "the guest's move lane opened");

        await guest.DoOk(c => c.LeaveRoom());
        Assert.False(await guest.Do(c => c.MovesOverLane));
        await host.WaitFor<RemotePlayer>("left");
        await guest.DoOk(c => c.JoinRoom(name));
        await guest.WaitForNth<RoomInfo>("joined", 2);
        var (hostBall, guestBall) = await Balls(host, guest);
        await guest.Until(c => c.MovesOverLane, "the guest's new move lane opened");
        await host.Until(c => c.MovesOverLane, "the host's move lane is still open");
        await Moves(host, hostBall, guest, new Vector2(2, 3));
        await Moves(guest, guestBall, host, new Vector2(4, 5));
    }
}
