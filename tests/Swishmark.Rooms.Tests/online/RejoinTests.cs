using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests.Online;

/// <summary>The room client after a lost connection: back in the same room, the scene it plays is not reported again.</summary>
public sealed class RejoinTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private static readonly RoomOptions twoPlayers = new(false, 2, 45000, 0);

    [Fact]
    public async Task Rejoining_after_a_lost_connection_reports_the_rooms_scene_only_once_but_a_fresh_join_reports_it()
    {
        using var proxy = new LoopbackProxy(fixture.Server.Address);
        await using var host = await GameDevice.Online(fixture.Server.Address, syncScene: true);
        await using var guest = await GameDevice.Online(proxy.Address, syncScene: true);
        var name = TestServers.RoomName();
        await host.Create(name, twoPlayers);
        await guest.Join(name);
        await host.DoOk(c => c.LoadScene(2));
        await guest.WaitFor<int>("scene");

        proxy.CutAll();
        await guest.WaitFor<Swishmark.Online.Rooms.DisconnectCause>("disconnected");
        await guest.DoOk(c => c.Connect(""));
        await guest.WaitForNth<object?>("connected", 2);
        await guest.DoOk(c => c.JoinRoom(name));
        await guest.WaitForNth<Swishmark.Online.Rooms.RoomInfo>("joined", 2);
        await host.DoOk(c => c.RemoteCall(c.SceneIdentity(1), Swishmark.Online.OnlineNames.ReadyNotice, false));
        await guest.WaitFor<Swishmark.Online.Rooms.RemoteCall>("call"); // everything before the call has arrived
        Assert.Single(guest.All<int>("scene"));

        await guest.DoOk(c => c.LeaveRoom());
        await guest.Until(c => c.CurrentRoom is null, "the guest has left");
        await guest.DoOk(c => c.JoinRoom(name));
        await guest.WaitForNth<Swishmark.Online.Rooms.RoomInfo>("joined", 3);
        await guest.WaitForNth<int>("scene", 2); // having left on purpose, the room's scene is news again
    }

    [Fact]
    public async Task A_call_made_after_the_connection_died_but_before_the_client_heard_so_is_not_taken_as_sent()
    {
        using var proxy = new LoopbackProxy(fixture.Server.Address);
        await using var host = await GameDevice.Online(fixture.Server.Address);
        await using var guest = await GameDevice.Online(proxy.Address);
        var name = TestServers.RoomName();
        await host.Create(name, twoPlayers);
        await guest.Join(name);

        await guest.Do(c => c.HoldReports = true); // the report of the lost connection waits, as one on its way would
        proxy.CutAll();
        // The game keeps a call the client would not send, for when it is back in the room.
        await guest.Until(c => !c.RemoteCall(c.SceneIdentity(1), Swishmark.Online.OnlineNames.ScoreNotice, false), "the client no longer takes calls");
        await guest.Do(c => c.HoldReports = false);

        Assert.Equal(Swishmark.Online.Rooms.DisconnectCause.ConnectionLost, await guest.WaitFor<Swishmark.Online.Rooms.DisconnectCause>("disconnected"));
    }
}
