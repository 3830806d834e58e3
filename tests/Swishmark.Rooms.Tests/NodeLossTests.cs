using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Online;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>When a node of the cluster dies, the members it held are let go like players who dropped, and may come back through another node.</summary>
public sealed class NodeLossTests
{
    [Fact]
    public async Task When_a_node_dies_its_partner_hears_player_left_and_the_member_rejoins_through_the_other_node()
    {
        await using var survivor = await TestServers.Start();
        var cluster = survivor.Settings.Cluster;
        using var doomed = await NodeProcess.Start("--silo-port", TestServers.FreePort().ToString(),
            "--primary-silo-port", cluster.SiloPort.ToString(), "--cluster-id", cluster.ClusterId);
        await WaitForNodes(survivor, 2);
        // The guest's "" region goes to the node that will die, "eu" to the survivor; both are the server's region "eu".
        var settings = new RoomSettings(new Dictionary<string, Uri> { [""] = doomed.Address, ["eu"] = survivor.Address }, StartEmbeddedServer: false);
        await using var host = await GameDevice.Online(survivor.Address);
        await using var guest = new GameDevice(survivor.Address, settings);
        await guest.ConnectToLobby();
        var name = TestServers.RoomName();
        await host.Create(name, new RoomOptions(false, 2, 45_000, 0));
        await guest.Join(name);
        await host.WaitForSignal("entered");

        doomed.Kill();
        var killed = Stopwatch.StartNew();

        var left = await host.WaitFor<RemotePlayer>("left");
        var heardAfter = killed.Elapsed;
        Assert.Equal((2, true), (left.Actor, left.IsInactive));
        Assert.True(heardAfter < TimeSpan.FromSeconds(15), $"the partner heard of the loss only after {heardAfter.TotalSeconds:F1} s");
        await guest.WaitForSignal("disconnected");

        await guest.DoOk(c => c.Connect("eu"));
        await guest.WaitForNth<object?>("connected", 2);
        await guest.DoOk(c => c.JoinRoom(name));
        var back = await guest.WaitForNth<RoomInfo>("joined", 2);
        Assert.Equal((name, 2, 2), (back.Name, back.LocalActor, back.PlayerCount));
        Assert.Equal(2, (await host.WaitForNth<RemotePlayer>("entered", 2)).Actor);
        await guest.DoOk(c => c.RemoteCall(c.SceneIdentity(1), OnlineNames.ScoreNotice, false));
        Assert.Equal(OnlineNames.ScoreNotice, (await host.WaitFor<RemoteCall>("call")).Method);
    }

    [Fact]
    public async Task A_room_that_lived_on_the_dead_node_is_reported_as_gone_not_as_an_error()
    {
        await using var survivor = await TestServers.Start();
        var cluster = survivor.Settings.Cluster;
        using var doomed = await NodeProcess.Start("--silo-port", TestServers.FreePort().ToString(),
            "--primary-silo-port", cluster.SiloPort.ToString(), "--cluster-id", cluster.ClusterId);
        await WaitForNodes(survivor, 2);
        await using var creator = await GameDevice.Online(doomed.Address); // the room lives where its creator is
        await using var guest = await GameDevice.Online(survivor.Address);
        var name = TestServers.RoomName();
        await creator.Create(name, new RoomOptions(false, 2, 45_000, 0));
        await guest.Join(name);

        doomed.Kill();
        var left = await guest.WaitFor<RemotePlayer>("left");
        await guest.DoOk(c => c.RemoteCall(c.SceneIdentity(1), OnlineNames.ScoreNotice, false));

        Assert.Equal((1, true), (left.Actor, left.IsInactive));
        var (code, _) = await guest.WaitFor<(int, string)>("refused");
        Assert.Equal(RoomErrors.RoomNotFound, code);
    }

    private static async Task WaitForNodes(Hosting.RoomServer server, int count)
    {
        var deadline = Stopwatch.StartNew();
        while (server.ActiveNodes < count)
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), $"the cluster never had {count} nodes");
            await Task.Delay(50);
        }
    }

    [Fact]
    public async Task A_player_whose_old_connection_the_server_still_holds_takes_its_place_back_with_its_rejoin_token()
    {
        await using var server = await TestServers.Start();
        await using var host = await GameDevice.Online(server.Address);
        await using var guest = await RawClient.Connect(server.Address, userId: "returning");
        var name = TestServers.RoomName();
        await host.Create(name, new RoomOptions(false, 2, 45_000, 0));
        var first = await guest.Join(name);
        await host.WaitForSignal("entered");

        await using var impostor = await RawClient.Connect(server.Address, userId: "returning");
        var withoutToken = await impostor.Join(name);
        await using var again = await RawClient.Connect(server.Address, userId: "returning");
        var withToken = await again.Hub.InvokeAsync<RoomReply>("JoinRoom", new JoinRoomRequest(name, first.Room!.RejoinToken));

        Assert.Equal(RoomErrors.AlreadyActive, withoutToken.Code);
        Assert.Equal((0, 2), (withToken.Code, withToken.Room!.LocalActor));
        await guest.Closed.Task.WaitAsync(TimeSpan.FromSeconds(20)); // the old connection is let go
        Assert.Equal(0, (await again.Call(1, OnlineNames.ReadyNotice)).Code);
        Assert.Equal(OnlineNames.ReadyNotice, (await host.WaitFor<RemoteCall>("call")).Method);
    }
}
