using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Matchmaking;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>Quick match through the real server: who is paired with whom, and who is not.</summary>
public sealed class QuickMatchTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private static readonly RoomOptions free = new(false, 2, 45000, 10);
    private static int regions;

    /// <summary>A region no other test uses, so each test has queues of its own.</summary>
    private static string Region() => "q" + new string((char)('a' + Interlocked.Increment(ref regions) % 26), 1)
                                            + (char)('a' + Interlocked.Increment(ref regions) / 26 % 26) + (char)('a' + Random.Shared.Next(26));

    private Task Wait(GameDevice device, string kind = QuickMatchProtocol.Free, RoomOptions? options = null) =>
        WaitOn(fixture.Server, device, kind, options);

    /// <summary>The device asks for a match, and the server has it in the queue before the test goes on (order matters).</summary>
    private static async Task WaitOn(RoomServer server, GameDevice device, string kind = QuickMatchProtocol.Free, RoomOptions? options = null)
    {
        var region = device.Region;
        var before = await server.WaitingForMatch(region, kind);
        await device.DoOk(c => c.EnterQuickMatch(kind, options ?? free));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (await device.Do(c => c.InQuickMatch && c.CurrentRoom is null) && await server.WaitingForMatch(region, kind) <= before)
        {
            Assert.True(DateTime.UtcNow < deadline, "the server never had the device in its queue");
            await Task.Delay(10);
        }
    }

    [Fact]
    public async Task Two_players_of_one_style_and_region_meet_in_a_new_room_the_longer_waiting_one_as_its_creator()
    {
        var region = Region();
        await using var older = await GameDevice.Online(fixture.Server.Address, region, syncScene: true, name: "Ann 1");
        await using var newer = await GameDevice.Online(fixture.Server.Address, region, syncScene: true, name: "Bob-2");

        await Wait(older, QuickMatchProtocol.Aimed, new RoomOptions(false, 2, 45000, 0));
        await Wait(newer, QuickMatchProtocol.Aimed, new RoomOptions(false, 2, 45000, 0));

        var created = await older.WaitFor<RoomInfo>("created");
        var joined = await newer.WaitFor<RoomInfo>("joined");
        Assert.Equal(created.Name, joined.Name);
        Assert.True(created.IsCreator);
        Assert.False(joined.IsCreator);
        Assert.Equal(2, joined.PlayerCount);
        Assert.InRange(created.Name[0], 'O', 'Z'); // the name carries the style, as every room's does
        Assert.InRange(created.Name[1], 'A', 'Y');
        Assert.Equal(2, (await older.WaitFor<RemotePlayer>("entered")).PlayerCount);
        Assert.False(await older.Do(c => c.InQuickMatch));

        // From here it is a room like any other: the creator loads the match for both, and each knows the other's name.
        await older.DoOk(c => c.LoadScene(2));
        Assert.Equal(2, await newer.WaitFor<int>("scene"));
        Assert.Equal("Bob-2", await older.Do(c => c.OtherPlayerName));
        Assert.Equal("Ann 1", await newer.Do(c => c.OtherPlayerName));
        await older.DoOk(c => c.RemoteCall(c.SceneIdentity(1), Swishmark.Online.OnlineNames.ReadyNotice, false));
        await newer.WaitForSignal("call");
    }

    [Fact]
    public async Task Players_of_other_styles_or_regions_are_not_paired()
    {
        var region = Region();
        await using var freeHere = await GameDevice.Online(fixture.Server.Address, region);
        await using var aimedHere = await GameDevice.Online(fixture.Server.Address, region);
        await using var freeElsewhere = await GameDevice.Online(fixture.Server.Address, Region());

        await Wait(freeHere);
        await Wait(aimedHere, QuickMatchProtocol.Aimed);
        await Wait(freeElsewhere);
        await Task.Delay(400);

        foreach (var device in new[] { freeHere, aimedHere, freeElsewhere })
        {
            Assert.True(await device.Do(c => c.InQuickMatch && c.CurrentRoom is null));
            Assert.DoesNotContain(device.Reports, r => r.Kind is "joined" or "created" or "quickFailed");
        }

        await using var partner = await GameDevice.Online(fixture.Server.Address, region);
        await Wait(partner);
        Assert.Equal((await freeHere.WaitFor<RoomInfo>("created")).Name, (await partner.WaitFor<RoomInfo>("joined")).Name);
        Assert.True(await aimedHere.Do(c => c.InQuickMatch));
    }

    [Fact]
    public async Task Of_three_players_the_two_who_waited_longest_are_paired_and_the_third_waits_on()
    {
        var region = Region();
        await using var first = await GameDevice.Online(fixture.Server.Address, region);
        await using var second = await GameDevice.Online(fixture.Server.Address, region);
        await using var third = await GameDevice.Online(fixture.Server.Address, region);

        await Wait(first);
        await Wait(second);
        await first.WaitForSignal("entered");
        await Wait(third);
        await Task.Delay(300);

        Assert.True((await first.WaitFor<RoomInfo>("created")).IsCreator);
        Assert.False((await second.WaitFor<RoomInfo>("joined")).IsCreator);
        Assert.True(await third.Do(c => c.InQuickMatch && c.CurrentRoom is null));
        Assert.DoesNotContain(third.Reports, r => r.Kind is "joined" or "created");
    }

    [Fact]
    public async Task A_player_who_cancels_or_drops_out_of_the_queue_is_never_paired()
    {
        var region = Region();
        await using var cancelling = await GameDevice.Online(fixture.Server.Address, region);
        var dropping = await GameDevice.Online(fixture.Server.Address, region);
        await using var waiting = await GameDevice.Online(fixture.Server.Address, region);

        await Wait(cancelling);
        await cancelling.DoOk(c => c.LeaveRoom());
        await cancelling.Until(c => !c.InQuickMatch, "the cancelled wait is over");
        await Wait(dropping, QuickMatchProtocol.Free);
        await dropping.DisposeAsync();
        await Task.Delay(200);

        await Wait(waiting);
        await Task.Delay(400);
        Assert.True(await waiting.Do(c => c.InQuickMatch && c.CurrentRoom is null));
        Assert.DoesNotContain(cancelling.Reports, r => r.Kind is "joined" or "created" or "quickFailed");

        await using var late = await GameDevice.Online(fixture.Server.Address, region);
        await Wait(late);
        Assert.Equal((await waiting.WaitFor<RoomInfo>("created")).Name, (await late.WaitFor<RoomInfo>("joined")).Name);
    }

    [Fact]
    public async Task A_wait_longer_than_the_servers_limit_ends_with_a_report()
    {
        await using var server = await TestServers.Start(s => s.QuickMatch.MaxWaitSeconds = 0.5);
        await using var device = await GameDevice.Online(server.Address);

        await WaitOn(server, device);

        var (code, message) = await device.WaitFor<(int, string)>("quickFailed");
        Assert.Equal(QuickMatchErrors.WaitedTooLong, code);
        Assert.False(string.IsNullOrWhiteSpace(message));
        Assert.False(await device.Do(c => c.InQuickMatch));
        // Free to try anything again.
        Assert.Equal(0, await device.TryCreate(TestServers.RoomName(), free));
    }

    [Fact]
    public async Task One_player_on_two_connections_is_never_paired_with_themself()
    {
        await using var first = await RawClient.Connect(fixture.Server.Address, hello: false);
        await using var second = await RawClient.Connect(fixture.Server.Address, hello: false);
        var region = Region();
        foreach (var client in new[] { first, second })
            Assert.Equal(0, (await client.Hub.InvokeAsync<HelloReply>("Hello", new HelloRequest(RoomProtocol.Version, region, "same-player"))).Code);

        Assert.Equal(0, (await Enter(first)).Code);
        Assert.Equal(QuickMatchErrors.AlreadyWaiting, (await Enter(second)).Code);
        Assert.Equal(QuickMatchErrors.AlreadyWaiting, (await Enter(first)).Code);
    }

    [Fact]
    public async Task The_queue_keeps_the_door_rules_of_rooms()
    {
        await using var inRoom = await RawClient.Connect(fixture.Server.Address);
        Assert.Equal(0, (await inRoom.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(TestServers.RoomName(), free))).Code);
        Assert.Equal(RoomErrors.AlreadyInRoom, (await Enter(inRoom)).Code);

        await using var waiting = await RawClient.Connect(fixture.Server.Address);
        Assert.Equal(0, (await Enter(waiting)).Code);
        Assert.Equal(QuickMatchErrors.WaitingForMatch,
            (await waiting.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(TestServers.RoomName(), free))).Code);
        Assert.Equal(0, (await waiting.Hub.InvokeAsync<OperationReply>("LeaveQuickMatch")).Code);
        Assert.Equal(RoomErrors.NotInRoom, (await waiting.Hub.InvokeAsync<OperationReply>("LeaveQuickMatch")).Code);

        await using var stranger = await RawClient.Connect(fixture.Server.Address, hello: false);
        Assert.Equal(RoomErrors.NotConnected, (await Enter(stranger)).Code);
        await using var odd = await RawClient.Connect(fixture.Server.Address);
        Assert.Equal(RoomErrors.InvalidRequest, (await Enter(odd, "both")).Code);
        Assert.Equal(RoomErrors.InvalidRequest, (await Enter(odd, options: new RoomOptions(false, 5, 0, 0))).Code);

        // Entering the queue counts against the same rate as room attempts.
        await using var hasty = await RawClient.Connect(fixture.Server.Address);
        var codes = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            codes.Add((await Enter(hasty)).Code);
            await hasty.Hub.InvokeAsync<OperationReply>("LeaveQuickMatch");
        }
        Assert.Contains(RoomErrors.TooManyRequests, codes);
    }

    [Fact]
    public async Task The_queue_counts_against_the_addresss_room_creations_and_the_nodes_total_of_rooms()
    {
        await using var server = await TestServers.Start(s =>
        {
            s.Limits.RoomCreationBurstPerAddress = 3;
            s.Limits.RoomCreationsPerSecondPerAddress = 0.01;
            s.Limits.MaxRooms = 1;
        });
        await using var owner = await RawClient.Connect(server.Address);
        Assert.Equal(0, (await owner.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(TestServers.RoomName(), free))).Code);
        await using var older = await GameDevice.Online(server.Address);
        await using var newer = await GameDevice.Online(server.Address);

        // Paired, but the node holds all the rooms it may: both are told, neither is left in a room.
        await WaitOn(server, older);
        await newer.DoOk(c => c.EnterQuickMatch(QuickMatchProtocol.Free, free));
        foreach (var device in new[] { older, newer })
        {
            Assert.Equal(QuickMatchErrors.NoRoom, (await device.WaitFor<(int Code, string)>("quickFailed")).Code);
            Assert.Null(await device.Do(c => c.CurrentRoom));
        }

        // Three room creations from this address were allowed in the burst: the next wait is refused.
        await using var late = await RawClient.Connect(server.Address);
        Assert.Equal(RoomErrors.TooManyRequests, (await Enter(late)).Code);
    }

    [Fact]
    public async Task A_name_that_breaks_the_rules_is_turned_down_at_hello()
    {
        await using var client = await RawClient.Connect(fixture.Server.Address, hello: false);
        var reply = await client.Hub.InvokeAsync<HelloReply>("Hello", new HelloRequest(RoomProtocol.Version, "", "someone", "<script>"));
        Assert.Equal(RoomErrors.InvalidRequest, reply.Code);
    }

    [Fact]
    public async Task Players_connected_to_two_nodes_of_a_cluster_are_paired()
    {
        await using var first = await TestServers.Start();
        await using var second = await TestServers.Start(s =>
        {
            s.Cluster.PrimarySiloPort = first.Settings.Cluster.SiloPort;
            s.Cluster.ClusterId = first.Settings.Cluster.ClusterId;
        });
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (first.ActiveNodes < 2 || second.ActiveNodes < 2)
        {
            Assert.True(DateTime.UtcNow < deadline, "the nodes never saw each other");
            await Task.Delay(50);
        }
        await using var older = await GameDevice.Online(first.Address, "eu", syncScene: true, name: "North");
        await using var newer = await GameDevice.Online(second.Address, "eu", syncScene: true, name: "South");

        await WaitOn(first, older);
        await WaitOn(second, newer);

        var created = await older.WaitFor<RoomInfo>("created");
        Assert.Equal(created.Name, (await newer.WaitFor<RoomInfo>("joined")).Name);
        await older.WaitForSignal("entered");
        await older.DoOk(c => c.LoadScene(2));
        Assert.Equal(2, await newer.WaitFor<int>("scene"));
        Assert.Equal("South", await older.Do(c => c.OtherPlayerName));
        Assert.Equal("North", await newer.Do(c => c.OtherPlayerName));
        // Moves go both ways across the nodes, as in any room.
        var ball = (await older.Do(c => c.Instantiate("flexibleBall0", System.Numerics.Vector2.Zero, 0)))!.Value;
        await newer.WaitFor<NetworkObject>("object");
        await older.Do(c => { c.SendTransform(ball, new System.Numerics.Vector2(2, 3), 0); return true; });
        await newer.Until(c => c.TrySampleTransform(ball, out var p, out _) && p == new System.Numerics.Vector2(2, 3), "the move arrived");
    }

    private static Task<OperationReply> Enter(RawClient client, string kind = QuickMatchProtocol.Free, RoomOptions? options = null) =>
        client.Hub.InvokeAsync<OperationReply>("EnterQuickMatch", new QuickMatchRequest(kind, options ?? free));
}

/// <summary>The queue's rules without a server.</summary>
public sealed class MatchQueueTests
{
    private static readonly DateTimeOffset start = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    private static QueueTicket Ticket(string user, string? connection = null) =>
        new(new Swishmark.Rooms.Rooms.MemberAddress(connection ?? "c-" + user, "node", null!), user, user, new RoomOptions(false, 2, 0, 0), null!, "127.0.0.1");

    [Fact]
    public void Pairs_come_out_oldest_first_and_an_odd_player_waits()
    {
        var queue = new MatchQueue(10, TimeSpan.FromSeconds(60));
        foreach (var (user, i) in new[] { "a", "b", "c" }.Select((u, i) => (u, i)))
            Assert.Equal(QueueOutcome.Waiting, queue.Enter(Ticket(user), start.AddSeconds(i)));

        var (older, newer) = queue.TakePair()!.Value;
        Assert.Equal(("a", "b"), (older.UserId, newer.UserId));
        Assert.Null(queue.TakePair());
        Assert.Equal(1, queue.Count);
    }

    [Fact]
    public void A_player_waits_once_the_queue_has_a_limit_and_leaving_takes_a_player_out()
    {
        var queue = new MatchQueue(2, TimeSpan.FromSeconds(60));
        Assert.Equal(QueueOutcome.Waiting, queue.Enter(Ticket("a"), start));
        Assert.Equal(QueueOutcome.AlreadyWaiting, queue.Enter(Ticket("a", "another-connection"), start));
        Assert.Equal(QueueOutcome.Waiting, queue.Enter(Ticket("b"), start));
        Assert.Equal(QueueOutcome.Full, queue.Enter(Ticket("c"), start));

        Assert.True(queue.Leave("c-a"));
        Assert.False(queue.Leave("c-a"));
        Assert.Equal(QueueOutcome.Waiting, queue.Enter(Ticket("c"), start));
        Assert.Equal(("b", "c"), queue.TakePair() is var (o, n) ? (o.UserId, n.UserId) : default);
    }

    [Fact]
    public void Waits_expire_at_the_limit_oldest_first()
    {
        var queue = new MatchQueue(10, TimeSpan.FromSeconds(60));
        queue.Enter(Ticket("a"), start);
        queue.Enter(Ticket("b"), start.AddSeconds(30));

        Assert.Equal(start.AddSeconds(60), queue.NextDeadline);
        Assert.Empty(queue.Expire(start.AddSeconds(59.9)));
        Assert.Equal(["a"], queue.Expire(start.AddSeconds(60)).Select(t => t.UserId));
        Assert.Equal(start.AddSeconds(90), queue.NextDeadline);
        Assert.Null(queue.TakePair());
    }
}
