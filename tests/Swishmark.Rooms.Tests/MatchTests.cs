using System.Numerics;
using Swishmark.Online;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>What the online match needs of a room: one scene for all, each player's ball on both devices, and the notices.</summary>
public sealed class MatchTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const int OnlineMatchScene = 2;
    private static readonly RoomOptions roomForThree = new(false, 3, 5000, 0);

    private async Task<(GameDevice Host, GameDevice Guest, string Name)> RoomOfTwo()
    {
        var host = await Online();
        var guest = await Online();
        var name = TestServers.RoomName();
        await host.Create(name, roomForThree);
        await guest.Join(name);
        await host.WaitForSignal("entered");
        return (host, guest, name);
    }

    private Task<GameDevice> Online() => GameDevice.Online(fixture.Server.Address, syncScene: true);

    [Fact]
    public async Task The_creators_scene_load_brings_the_joiner_and_a_later_arrival_to_it()
    {
        var (host, guest, name) = await RoomOfTwo();
        await using var _ = host;
        await using var __ = guest;

        await host.DoOk(c => c.LoadScene(OnlineMatchScene));

        Assert.Equal(OnlineMatchScene, await host.WaitFor<int>("scene"));
        Assert.Equal(OnlineMatchScene, await guest.WaitFor<int>("scene"));
        await using var late = await Online();
        await late.Join(name);
        Assert.Equal(OnlineMatchScene, await late.WaitFor<int>("scene"));
        Assert.Equal(["joined", "scene"], late.Reports.Select(r => r.Kind).Where(k => k is "joined" or "scene"));
    }

    [Fact]
    public async Task A_joiner_that_loads_the_scene_itself_loads_it_once()
    {
        var (host, guest, _) = await RoomOfTwo();
        await using var a = host;
        await using var b = guest;

        await guest.DoOk(c => c.LoadScene(OnlineMatchScene)); // the joiner's own load stays on its device
        await guest.WaitFor<int>("scene");
        await host.DoOk(c => c.LoadScene(OnlineMatchScene));
        await host.DoOk(c => c.RemoteCall(c.SceneIdentity(1), OnlineNames.ReadyNotice, false));
        await guest.WaitForSignal("call"); // sent after the load, so the load has arrived too
        await host.WaitForSignal("scene"); // reported when the host's own device handles the room's answer

        Assert.Single(guest.All<int>("scene"));
        Assert.Single(host.All<int>("scene")); // and the room did not follow the joiner
    }

    [Fact]
    public async Task A_created_object_appears_on_the_other_devices_and_only_its_creator_owns_it()
    {
        var (host, guest, name) = await RoomOfTwo();
        await using var a = host;
        await using var b = guest;

        var hostBall = (await host.Do(c => c.Instantiate("flexibleBall0", new Vector2(1, 2), 0.5f)))!.Value;
        var seenByGuest = await guest.WaitFor<NetworkObject>("object");
        var guestBall = (await guest.Do(c => c.Instantiate("aimedBall0", new Vector2(-3, 4), 0)))!.Value;
        var seenByHost = await host.WaitFor<NetworkObject>("object");
        Assert.Equal(new NetworkObject(hostBall, "flexibleBall0", new Vector2(1, 2), 0.5f), seenByGuest);
        Assert.Equal(new NetworkObject(guestBall, "aimedBall0", new Vector2(-3, 4), 0), seenByHost);
        Assert.Equal((true, false), (await host.Do(c => c.IsMine(hostBall)), await host.Do(c => c.IsMine(guestBall))));
        Assert.Equal((false, true), (await guest.Do(c => c.IsMine(hostBall)), await guest.Do(c => c.IsMine(guestBall))));
        Assert.Equal((true, false), (await host.Do(c => c.IsMine(c.SceneIdentity(1))), await guest.Do(c => c.IsMine(c.SceneIdentity(1)))));
        Assert.DoesNotContain(host.Reports, r => r.Kind == "object" && ((NetworkObject)r.Value!).Identity == hostBall);

        await using var late = await Online();
        await late.Join(name);
        await late.WaitForNth<NetworkObject>("object", 2);
        Assert.Equal([hostBall, guestBall], late.All<NetworkObject>("object").Select(o => o.Identity));
    }

    [Fact]
    public async Task The_owners_positions_reach_the_copy_which_moves_smoothly_between_them()
    {
        var (host, guest, _) = await RoomOfTwo();
        await using var a = host;
        await using var b = guest;
        var ball = (await host.Do(c => c.Instantiate("flexibleBall0", Vector2.Zero, 0)))!.Value;
        await guest.WaitFor<NetworkObject>("object");

        // The owner offers a position every frame while the ball rolls from x = 0 to x = 10.
        var samples = new List<Vector2>();
        for (var i = 0; i <= 100; i++)
        {
            var x = i / 10f;
            await host.Do(c => { c.SendTransform(ball, new Vector2(x, 1), x); return true; });
            if (await guest.Do(c => c.TrySampleTransform(ball, out var p, out _) ? p : (Vector2?)null) is { } seen) samples.Add(seen);
            await Task.Delay(10);
        }
        await guest.Until(c => c.TrySampleTransform(ball, out var p, out var r) && p == new Vector2(10, 1) && r == 10f,
            "the copy rests where the owner's ball stopped");

        Assert.NotEmpty(samples);
        Assert.All(samples, p => Assert.Equal(1f, p.Y));
        Assert.True(samples.Zip(samples.Skip(1)).All(pair => pair.Second.X >= pair.First.X), "the copy moved backwards");
        Assert.False(await host.Do(c => c.TrySampleTransform(ball, out _, out _)), "the owner keeps no copy of its own ball");
    }

    [Fact]
    public async Task Calls_reach_the_others_in_order_and_a_later_arrival_gets_only_the_kept_ones()
    {
        var (host, guest, name) = await RoomOfTwo();
        await using var a = host;
        await using var b = guest;

        await host.Do(c =>
        {
            var manager = c.SceneIdentity(1);
            return c.RemoteCall(manager, OnlineNames.ReadyNotice, false)
                && c.RemoteCall(manager, OnlineNames.ScoreNotice, true, 1)
                && c.RemoteCall(manager, OnlineNames.ReadyNotice, false)
                && c.RemoteCall(manager, OnlineNames.WinNotice, true, "final", 2);
        });
        await guest.WaitForNth<RemoteCall>("call", 4);
        await using var late = await Online();
        await late.Join(name);
        await guest.DoOk(c => c.RemoteCall(c.SceneIdentity(1), OnlineNames.ScoreNotice, false));
        await host.WaitFor<RemoteCall>("call");
        await late.WaitForNth<RemoteCall>("call", 3);

        Assert.Equal([OnlineNames.ReadyNotice, OnlineNames.ScoreNotice, OnlineNames.ReadyNotice, OnlineNames.WinNotice],
            guest.All<RemoteCall>("call").Select(c => c.Method));
        var kept = late.All<RemoteCall>("call");
        Assert.Equal([OnlineNames.ScoreNotice, OnlineNames.WinNotice, OnlineNames.ScoreNotice], kept.Select(c => c.Method));
        Assert.Equal(1, kept[0].Arguments[0].GetInt32());
        Assert.Equal(("final", 2), (kept[1].Arguments[0].GetString(), kept[1].Arguments[1].GetInt32()));
        Assert.All(kept.Take(2), c => Assert.Equal((1, new NetworkIdentity(1)), (c.Sender, c.Target)));
        Assert.Single(host.All<RemoteCall>("call")); // only the guest's: a call never comes back to its sender
    }
}
