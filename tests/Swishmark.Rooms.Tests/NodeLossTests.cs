using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Online;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>When a node of the cluster dies, the members it held are let go like players who dropped, and may come back through another node.</summary>
[Collection(ProcessCollection.Name)]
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

    [RedisFact]
    public async Task A_room_whose_node_dies_lives_on_from_Redis_its_partner_plays_on_in_it_and_the_lost_player_takes_its_place_back()
    {
        var redis = Environment.GetEnvironmentVariable(RedisFactAttribute.Variable)!;
        var clusterId = "test-" + Guid.NewGuid().ToString("N");
        await using var survivor = await TestServers.Start(s =>
        {
            s.Cluster.Mode = "Redis";
            s.Cluster.Redis = redis;
            s.Cluster.ClusterId = clusterId;
        });
        using var doomed = await NodeProcess.Start("--cluster", "Redis", "--redis", redis, "--cluster-id", clusterId,
            "--silo-port", TestServers.FreePort().ToString());
        await WaitForNodes(survivor, 2);
        // The room lives where its creator is: on the node that will die.
        await using var creator = await RawClient.Connect(doomed.Address, userId: "creator");
        var name = TestServers.RoomName();
        var created = await creator.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(name, new RoomOptions(false, 3, 45_000, 0)));
        var token = created.Room!.RejoinToken;
        Assert.Equal(0, (await creator.Hub.InvokeAsync<OperationReply>("LoadScene", 2)).Code);
        Assert.Equal(0, (await creator.Hub.InvokeAsync<OperationReply>("Instantiate", new InstantiateRequest(1001, "flexibleBall0", 0, 0, 0))).Code);
        await using var guest = await RawClient.Connect(survivor.Address, userId: "guest");
        var heard = Heard(guest, about: 1);
        Assert.Equal(0, (await guest.Join(name)).Code);
        await using var leaver = await RawClient.Connect(survivor.Address, userId: "leaver");
        Assert.Equal(0, (await leaver.Join(name)).Code);

        doomed.Kill();
        // Gone while the room's node is gone: its leaving reaches no room, and the room finds out when it is taken up.
        await leaver.DisposeAsync();
        Assert.Equal((1, true), await heard.Left.Task.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, await UntilSettled(() => guest.Call(1, OnlineNames.WinNotice, "[0,17]", keep: true)));

        // What Redis holds for the room: its members and history, the rejoin tokens only as hashes.
        var stored = await StoredRoom(redis, $"{survivor.Settings.Cluster.ServiceId}/rooms/{clusterId}/eu/{name}");
        Assert.Contains(name, System.Text.Encoding.UTF8.GetString(stored));
        Assert.DoesNotContain(token, System.Text.Encoding.UTF8.GetString(stored));
        Assert.DoesNotContain(guest.RejoinToken!, System.Text.Encoding.UTF8.GetString(stored));

        await using var back = await RawClient.Connect(survivor.Address, userId: "creator");
        var rejoined = await back.Join(name, token);
        Assert.Equal(0, rejoined.Code);
        var room = rejoined.Room!;
        Assert.Equal((1, 2), (room.LocalActor, room.SceneIndex));
        Assert.Equal([(1, false), (2, false), (3, true)], room.Players.Select(p => (p.Actor, p.IsInactive)));
        Assert.Equal(1001, room.Kept[0].Created!.Id);
        Assert.Equal(("oponenetHasWon", 2, "[0,17]"), (room.Kept[1].Call!.Method, room.Kept[1].Call!.Sender, room.Kept[1].Call!.Arguments));
        Assert.Equal(1, await heard.Entered.Task.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Equal(0, (await back.Call(1, OnlineNames.ScoreNotice, "[5]")).Code);
        Assert.Equal((1, OnlineNames.ScoreNotice), await heard.Call.Task.WaitAsync(TimeSpan.FromSeconds(20)));
    }

    [RedisFact]
    public async Task A_node_that_is_stopped_leaves_its_rooms_to_the_next_and_the_players_it_cut_off_take_their_places_back()
    {
        var redis = Environment.GetEnvironmentVariable(RedisFactAttribute.Variable)!;
        var clusterId = "test-" + Guid.NewGuid().ToString("N");
        void Redis(Hosting.RoomServerSettings s)
        {
            s.Cluster.Mode = "Redis";
            s.Cluster.Redis = redis;
            s.Cluster.ClusterId = clusterId;
            TestServers.Patient(s);
        }
        await using var next = await TestServers.Start(Redis);
        var stopped = await TestServers.Start(Redis);
        await WaitForNodes(next, 2);
        // Both players on the node that stops, in a room that ends as soon as nobody is in it (as the lobby's aimed-throw rooms do).
        await using var host = await RawClient.Connect(stopped.Address, userId: "host");
        var name = TestServers.RoomName();
        var token = (await host.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(name, new RoomOptions(false, 2, 45_000, 0)))).Room!.RejoinToken;
        await using var guest = await RawClient.Connect(stopped.Address, userId: "guest");
        Assert.Equal(0, (await guest.Join(name)).Code);

        await stopped.StopAsync(); // a deploy: the node stops cleanly, as on TERM, and its connections are cut
        await stopped.DisposeAsync();
        await host.Closed.Task.WaitAsync(TimeSpan.FromSeconds(30));

        await using var hostBack = await RawClient.Connect(next.Address, userId: "host");
        var rejoined = await hostBack.Join(name, token);
        Assert.Equal(0, rejoined.Code);
        Assert.Equal([(1, false), (2, true)], rejoined.Room!.Players.Select(p => (p.Actor, p.IsInactive)));
        await using var guestBack = await RawClient.Connect(next.Address, userId: "guest");
        Assert.Equal(0, (await guestBack.Join(name, guest.RejoinToken)).Code);
    }

    private sealed record Hearing(TaskCompletionSource<(int, bool)> Left, TaskCompletionSource<int> Entered, TaskCompletionSource<(int, string)> Call);

    /// <summary>What a client hears of one other member.</summary>
    private static Hearing Heard(RawClient client, int about)
    {
        var heard = new Hearing(new(TaskCreationOptions.RunContinuationsAsynchronously), new(TaskCreationOptions.RunContinuationsAsynchronously),
            new(TaskCreationOptions.RunContinuationsAsynchronously));
        client.Hub.On<PlayerLeftEvent>(RoomProtocol.PlayerLeftMethod, e =>
        {
            if (e.Player.Actor == about) heard.Left.TrySetResult((e.Player.Actor, e.Player.IsInactive));
        });
        client.Hub.On<PlayerEnteredEvent>(RoomProtocol.PlayerEnteredMethod, e =>
        {
            if (e.Player.Actor == about) heard.Entered.TrySetResult(e.Player.Actor);
        });
        client.Hub.On<RemoteCallEvent>(RoomProtocol.RemoteCallMethod, e =>
        {
            if (e.Sender == about) heard.Call.TrySetResult((e.Sender, e.Method));
        });
        return heard;
    }

    /// <summary>Sends a request again while the cluster is still changing over, as the game's client does; its last code.</summary>
    private static async Task<int> UntilSettled(Func<Task<OperationReply>> request)
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            var code = (await request()).Code;
            if (code != RoomErrors.TryAgain || deadline.Elapsed > TimeSpan.FromSeconds(30)) return code;
            await Task.Delay(200);
        }
    }

    /// <summary>The bytes Redis holds for a room, under its key.</summary>
    private static async Task<byte[]> StoredRoom(string redis, string key)
    {
        await using var connection = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis);
        var stored = await connection.GetDatabase().HashGetAsync(key, "data");
        Assert.True(stored.HasValue, $"Redis holds nothing under {key}");
        return (byte[])stored!;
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
