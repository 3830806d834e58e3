using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Rooms.Lanes;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>
/// The move lane: moves over a binary socket beside the hub, admitted by a ticket from the hub, checked
/// as the hub checks them, and mixed freely with members that move over the hub.
/// </summary>
public sealed class MoveLaneTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const int HostBall = 1001;
    private const int GuestBall = 2001;

    private static double Seconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Two raw members in a room of their own, each with its ball; the moves each receives over the hub are kept.</summary>
    private sealed class Pair : IAsyncDisposable
    {
        public required RawClient Host { get; init; }
        public required RawClient Guest { get; init; }
        public ConcurrentQueue<TransformUpdate> HostHeard { get; } = new();
        public ConcurrentQueue<TransformUpdate> GuestHeard { get; } = new();

        public static async Task<Pair> Open(Uri server, int maxPlayers = 2)
        {
            var pair = new Pair { Host = await RawClient.Connect(server, messagePack: true), Guest = await RawClient.Connect(server, messagePack: true) };
            pair.Host.Hub.On<TransformUpdate>(RoomProtocol.MovedMethod, pair.HostHeard.Enqueue);
            pair.Guest.Hub.On<TransformUpdate>(RoomProtocol.MovedMethod, pair.GuestHeard.Enqueue);
            var name = TestServers.RoomName();
            Assert.Equal(0, (await pair.Host.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(name, new RoomOptions(false, maxPlayers, 30_000, 0)))).Code);
            Assert.Equal(0, (await pair.Guest.Join(name)).Code);
            pair.Name = name;
            Assert.Equal(0, (await pair.Host.Hub.InvokeAsync<OperationReply>("Instantiate", new InstantiateRequest(HostBall, "flexibleBall0", 0, 0, 0))).Code);
            Assert.Equal(0, (await pair.Guest.Hub.InvokeAsync<OperationReply>("Instantiate", new InstantiateRequest(GuestBall, "aimedBall0", 0, 0, 0))).Code);
            return pair;
        }

        public string Name { get; private set; } = "";

        public async ValueTask DisposeAsync()
        {
            await Host.DisposeAsync();
            await Guest.DisposeAsync();
        }
    }

    private static async Task<TransformUpdate[]> Heard(ConcurrentQueue<TransformUpdate> heard, int count)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (heard.Count < count)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"only {heard.Count} of {count} moves came over the hub");
            await Task.Delay(10);
        }
        return heard.Take(count).ToArray();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public async Task Moves_reach_the_partner_in_the_order_sent_whichever_way_each_side_speaks(bool senderLane, bool receiverLane)
    {
        await using var pair = await Pair.Open(fixture.Server.Address);
        await using var sending = senderLane ? await LaneClient.Open(fixture.Server.Address, pair.Host, RoomProtocol.CreatorActor) : null;
        await using var receiving = receiverLane ? await LaneClient.Open(fixture.Server.Address, pair.Guest, 2) : null;
        await WaitUntilLanesOpen(pair, receiving);
        var start = Seconds();
        for (var i = 0; i < 40; i++)
        {
            var move = new MoveFrame(HostBall, i, 2.5f, 0.25f, start + i * 0.01);
            if (sending is not null) await sending.Send(move);
            else await pair.Host.Hub.SendAsync("Move", move.ToUpdate());
        }

        var xs = receiving is not null
            ? (await receiving.Received(40)).Select(m => m.X)
            : (await Heard(pair.GuestHeard, 40)).Select(u => u.X);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => (float)i), xs);
        var first = receiving is not null ? (await receiving.Received(1))[0] : MoveFrame.Of((await Heard(pair.GuestHeard, 1))[0]);
        Assert.Equal(new MoveFrame(HostBall, 0, 2.5f, 0.25f, start), first); // every field as sent
        if (receiving is not null) Assert.Empty(pair.GuestHeard); // a lane member hears moves on its lane only
    }

    /// <summary>
    /// The server works out where a member's moves go once for each list of partners it is given, so the list
    /// must be taken afresh as members come and go: moves made alone reach no one, then the first partner,
    /// then both, then only the one who stayed.
    /// </summary>
    [Fact]
    public async Task A_members_moves_follow_its_room_as_partners_come_and_go()
    {
        var server = fixture.Server.Address;
        await using var host = await RawClient.Connect(server, messagePack: true);
        var name = TestServers.RoomName();
        Assert.Equal(0, (await host.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(name, new RoomOptions(false, 3, 30_000, 0)))).Code);
        Assert.Equal(0, (await host.Hub.InvokeAsync<OperationReply>("Instantiate", new InstantiateRequest(HostBall, "flexibleBall0", 0, 0, 0))).Code);
        var sent = 0;
        async Task MoveAndSettle()
        {
            await host.Move(HostBall, x: ++sent, time: Seconds());
            // The hub takes a member's messages in order: the answer to any call (this one is refused) comes once
            // the move before it has been relayed.
            await host.Call(HostBall, "NotAMethod");
        }
        await MoveAndSettle(); // alone: to no one

        var first = new ConcurrentQueue<TransformUpdate>();
        var second = new ConcurrentQueue<TransformUpdate>();
        await using var guest = await RawClient.Connect(server, messagePack: true);
        guest.Hub.On<TransformUpdate>(RoomProtocol.MovedMethod, first.Enqueue);
        Assert.Equal(0, (await guest.Join(name)).Code);
        await WaitForPartners(host, guest, 1);
        await MoveAndSettle();
        Assert.Equal(new float[] { 2f }, await Positions(first, 1));

        var third = await RawClient.Connect(server, messagePack: true);
        await using (third)
        {
            third.Hub.On<TransformUpdate>(RoomProtocol.MovedMethod, second.Enqueue);
            Assert.Equal(0, (await third.Join(name)).Code);
            await WaitForPartners(host, third, 2);
            await MoveAndSettle();
            Assert.Equal(new float[] { 3f }, await Positions(second, 1));
            Assert.Equal(new float[] { 2f, 3f }, await Positions(first, 2));
        }
        // The third has gone: the host's moves go on to the guest alone, and nothing breaks on the way.
        await MoveAndSettle();
        Assert.Equal(new float[] { 2f, 3f, 4f }, await Positions(first, 3));
        Assert.Equal(new float[] { 3f }, await Positions(second, 1));
    }

    /// <summary>The positions of the first <paramref name="count"/> moves heard, the probes (at -1) left out.</summary>
    private static async Task<float[]> Positions(ConcurrentQueue<TransformUpdate> heard, int count)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (heard.Count(u => u.X > 0) < count)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"only {heard.Count(u => u.X > 0)} of {count} moves came over the hub");
            await Task.Delay(10);
        }
        // A move that should not have come would be here by now: the one after it has.
        return heard.Where(u => u.X > 0).Select(u => u.X).ToArray();
    }

    /// <summary>Moves until the newcomer hears one, so the host's seat is known to list it.</summary>
    private static async Task WaitForPartners(RawClient host, RawClient newcomer, int count)
    {
        var heard = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var probe = newcomer.Hub.On<TransformUpdate>(RoomProtocol.MovedMethod, u => { if (u.X < 0) heard.TrySetResult(); });
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!heard.Task.IsCompleted)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the newcomer (partner {count}) never heard the host");
            await host.Move(HostBall, x: -1, time: Seconds());
            await Task.WhenAny(heard.Task, Task.Delay(100));
        }
    }

    /// <summary>
    /// A lane is the member's once the server has seated it; a move sent just after the hello could
    /// otherwise go out before its partner's lane counts. A hub move that arrives on the lane shows it.
    /// </summary>
    private static Task WaitUntilLanesOpen(Pair pair, LaneClient? receiving) =>
        receiving is null ? Task.CompletedTask : WaitUntilLaneOpen(pair.Host, HostBall, pair.GuestHeard, receiving);

    private static async Task WaitUntilLaneOpen(RawClient sender, int ball, ConcurrentQueue<TransformUpdate> heardOverHub, LaneClient receiving)
    {
        await sender.Hub.SendAsync("Move", new TransformUpdate(ball, -1, 0, 0, Seconds()));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (receiving.ReceivedCount == 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
            if (heardOverHub.TryDequeue(out _))
                await sender.Hub.SendAsync("Move", new TransformUpdate(ball, -1, 0, 0, Seconds()));
        }
        Assert.Equal(-1f, (await receiving.Received(1))[0].X);
        // Each probe went only once the one before had been heard, so none is on its way any more.
        heardOverHub.Clear();
        receiving.Forget();
    }

    public static TheoryData<string, string> BadTickets => new()
    {
        { "wrong", MoveLaneEndpoint.UnknownTicket },
        { "reused", MoveLaneEndpoint.UnknownTicket },
        { "another member's", MoveLaneEndpoint.OtherMembersTicket },
        { "after leaving", MoveLaneEndpoint.SeatGone },
        { "after leaving and joining again", MoveLaneEndpoint.SeatGone },
        { "expired", MoveLaneEndpoint.ExpiredTicket },
    };

    /// <summary>
    /// The lane that presents a bad ticket is closed with the reason, and the move it sent straight after
    /// its hello never reaches the partner: the partner's next move over the hub is the first it hears.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTickets))]
    public async Task A_lane_with_a_bad_ticket_is_closed_with_its_reason_and_relays_nothing(string ticket, string reason)
    {
        await using var server = await TestServers.Start(s => s.Limits.MoveLaneTicketSeconds = ticket == "expired" ? 0.2 : 30);
        await using var pair = await Pair.Open(server.Address);
        var hello = ticket switch
        {
            "wrong" => LaneHello.Write(System.Buffers.Text.Base64Url.EncodeToString(new byte[LaneHello.TicketBytes]), 2),
            "another member's" => LaneHello.Write(await LaneClient.Ticket(pair.Host), 2),
            _ => LaneHello.Write(await LaneClient.Ticket(pair.Guest), 2),
        };
        await using var first = ticket == "reused" ? await LaneClient.OpenWith(server.Address, hello!) : null;
        if (ticket.StartsWith("after leaving", StringComparison.Ordinal))
            Assert.Equal(0, (await pair.Guest.Hub.InvokeAsync<OperationReply>("LeaveRoom")).Code);
        if (ticket == "after leaving and joining again") Assert.Equal(0, (await pair.Guest.Join(pair.Name, pair.Guest.RejoinToken)).Code);
        if (ticket == "expired") await Task.Delay(600);

        await using var lane = await LaneClient.OpenWith(server.Address, hello!);
        await lane.Send(new MoveFrame(GuestBall, 99, 0, 0, Seconds()));

        var (status, why) = await lane.Closed;
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, status);
        Assert.Equal(reason, why);
        if (ticket.StartsWith("after leaving", StringComparison.Ordinal)) return; // no longer a member whose move could go anywhere
        if (ticket == "another member's")
        {
            // The owner's ticket was spent by the try: it opens nothing any more either.
            await using var owners = await LaneClient.OpenWith(server.Address, LaneHello.Write(
                System.Buffers.Text.Base64Url.EncodeToString(hello.AsSpan(0, LaneHello.TicketBytes)), RoomProtocol.CreatorActor)!);
            Assert.Equal(MoveLaneEndpoint.UnknownTicket, (await owners.Closed).Reason);
        }
        await pair.Guest.Hub.SendAsync("Move", new TransformUpdate(GuestBall, 7, 0, 0, Seconds()));
        Assert.Equal(7f, (await Heard(pair.HostHeard, 1))[0].X);
        if (first is not null) Assert.True(first.IsOpen, "the lane that used the ticket first stays open");
    }

    /// <summary>
    /// Lane sockets that have not shown a ticket count among their address's connections, so one address cannot pile
    /// them up; a lane that is let in is its member's, and sockets that go free their places.
    /// </summary>
    [Fact]
    public async Task Lanes_waiting_for_their_ticket_count_among_their_addresses_connections_until_let_in()
    {
        await using var server = await TestServers.Start(s => s.Limits.MaxConnectionsPerAddress = 4);
        await using var pair = await Pair.Open(server.Address); // two hub connections
        var lanes = new UriBuilder(server.Address) { Scheme = "ws", Path = LaneProtocol.Path }.Uri;
        async Task<ClientWebSocket?> TryWaiting()
        {
            var socket = new ClientWebSocket();
            try
            {
                await socket.ConnectAsync(lanes, CancellationToken.None);
                return socket;
            }
            catch (WebSocketException)
            {
                socket.Dispose();
                return null;
            }
        }
        using var first = await TryWaiting();
        using var second = await TryWaiting();
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.Null(await TryWaiting()); // the address holds four
        var ticket = await LaneClient.Ticket(pair.Host);
        Assert.Null(await TryWaiting());

        first!.Abort();
        var deadline = Stopwatch.StartNew();
        LaneClient? hosts = null;
        while (hosts is null)
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(20), "the aborted socket's place was never freed");
            try
            {
                hosts = await LaneClient.OpenWith(server.Address, LaneHello.Write(ticket, RoomProtocol.CreatorActor)!);
            }
            catch (WebSocketException)
            {
                await Task.Delay(50);
            }
        }
        await using (hosts)
        {
            // Let in, the host's lane holds no place of its own: another socket may wait beside the second.
            await WaitUntilLaneOpen(pair.Guest, GuestBall, pair.HostHeard, hosts);
            using var third = await TryWaiting();
            Assert.NotNull(third);
            await hosts.Send(new MoveFrame(HostBall, 5, 0, 0, Seconds()));
            Assert.Equal(5f, (await Heard(pair.GuestHeard, 1))[0].X);
        }
    }

    public static TheoryData<string, WebSocketCloseStatus, string> MalformedFrames => new()
    {
        { "a text frame", WebSocketCloseStatus.InvalidMessageType, MoveLaneEndpoint.NotBinary },
        { "a frame one byte short", WebSocketCloseStatus.PolicyViolation, MoveLaneEndpoint.WrongSize },
        { "a frame one byte long", WebSocketCloseStatus.PolicyViolation, MoveLaneEndpoint.WrongSize },
        { "a frame far too long", WebSocketCloseStatus.PolicyViolation, MoveLaneEndpoint.WrongSize },
    };

    /// <summary>A malformed frame ends that lane only: its member stays in the room and moves over the hub, and the partner's lane carries on.</summary>
    [Theory]
    [MemberData(nameof(MalformedFrames))]
    public async Task A_malformed_frame_closes_only_its_own_lane(string what, WebSocketCloseStatus status, string reason)
    {
        await using var pair = await Pair.Open(fixture.Server.Address);
        await using var broken = await LaneClient.Open(fixture.Server.Address, pair.Host, RoomProtocol.CreatorActor);
        await using var partner = await LaneClient.Open(fixture.Server.Address, pair.Guest, 2);
        await WaitUntilLanesOpen(pair, partner);
        var bytes = what switch
        {
            "a frame one byte short" => new byte[MoveFrame.Size - 1],
            "a frame one byte long" => new byte[MoveFrame.Size + 1],
            "a frame far too long" => new byte[4000],
            _ => "{\"id\":1001}"u8.ToArray(),
        };
        await broken.SendRaw(bytes, what == "a text frame" ? WebSocketMessageType.Text : WebSocketMessageType.Binary);

        var closed = await broken.Closed;
        Assert.Equal((status, reason), (closed.Status, closed.Reason));
        await pair.Host.Hub.SendAsync("Move", new TransformUpdate(HostBall, 5, 0, 0, Seconds()));
        Assert.Equal(5f, (await partner.Received(1))[0].X);
        await partner.Send(new MoveFrame(GuestBall, 6, 0, 0, Seconds()));
        Assert.Equal(6f, (await Heard(pair.HostHeard, 1))[0].X);
        await using var again = await LaneClient.Open(fixture.Server.Address, pair.Host, RoomProtocol.CreatorActor);
        await again.Send(new MoveFrame(HostBall, 8, 0, 0, Seconds()));
        Assert.Equal(8f, (await partner.Received(2))[1].X);
    }

    /// <summary>A refused move over the lane is told over the hub, as over the hub, and the lane carries the next good move.</summary>
    [Theory]
    [MemberData(nameof(MoveCheckTests.BadMoves), MemberType = typeof(MoveCheckTests))]
    public async Task A_bad_move_over_the_lane_is_refused_over_the_hub_and_the_lane_stays(string what, int identity, double offset, int expected)
    {
        await using var pair = await Pair.Open(fixture.Server.Address);
        await using var lane = await LaneClient.Open(fixture.Server.Address, pair.Guest, 2);
        var start = Seconds();
        await lane.Send(new MoveFrame(GuestBall, 1, 0, 0, start));
        await lane.Send(new MoveFrame(identity, 99, 0, 0, double.IsFinite(offset) && Math.Abs(offset) < 1e6 ? start + offset : offset));
        await lane.Send(new MoveFrame(GuestBall, 7, 0, 0, start + 0.05));

        var refusal = await pair.Guest.NextRefusal();
        Assert.Equal(("Move", expected), (refusal.Operation, refusal.Code));
        Assert.Equal([1f, 7f], (await Heard(pair.HostHeard, 2)).Select(u => u.X));
        await Task.Delay(200); // anything else would have come by now
        Assert.True(pair.HostHeard.Count == 2, $"{what}: the host received {string.Join(", ", pair.HostHeard)}");
        Assert.True(lane.IsOpen);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(2e6f, 0f)]
    public async Task A_move_off_the_court_over_the_lane_is_refused(float x, float y)
    {
        await using var pair = await Pair.Open(fixture.Server.Address);
        await using var lane = await LaneClient.Open(fixture.Server.Address, pair.Guest, 2);
        await lane.Send(new MoveFrame(GuestBall, x, y, 0, Seconds()));
        Assert.Equal(RoomErrors.InvalidRequest, (await pair.Guest.NextRefusal()).Code);
        await lane.Send(new MoveFrame(GuestBall, 3, 0, 0, Seconds()));
        Assert.Equal(3f, (await Heard(pair.HostHeard, 1))[0].X);
    }

    /// <summary>
    /// In a room of three, one member's lane stops reading while the creator floods moves: that member is
    /// dropped as a player who dropped (its hub connection too), and the third member's lane gets every
    /// move the creator sends afterwards.
    /// </summary>
    [Fact]
    public async Task A_lane_that_stops_reading_drops_its_member_and_holds_up_no_one()
    {
        await using var server = await TestServers.Start(s =>
        {
            s.Limits.MovesPerSecond = 1e7;
            s.Limits.MoveBurst = 10_000_000;
            s.Limits.SendStallSeconds = 1;
        });
        await using var pair = await Pair.Open(server.Address, maxPlayers: 3);
        var left = new TaskCompletionSource<PlayerLeftEvent>(TaskCreationOptions.RunContinuationsAsynchronously);
        pair.Host.Hub.On<PlayerLeftEvent>(RoomProtocol.PlayerLeftMethod, e => left.TrySetResult(e));
        await using var third = await RawClient.Connect(server.Address, messagePack: true);
        var thirdHeard = new ConcurrentQueue<TransformUpdate>();
        third.Hub.On<TransformUpdate>(RoomProtocol.MovedMethod, thirdHeard.Enqueue);
        Assert.Equal(0, (await third.Join(pair.Name)).Code);
        await using var flooding = await LaneClient.Open(server.Address, pair.Host, RoomProtocol.CreatorActor);
        await using var watching = await LaneClient.Open(server.Address, third, 3);
        await WaitUntilLaneOpen(pair.Host, HostBall, thirdHeard, watching);
        using var stalled = await StalledLane.Open(server.Address, LaneHello.Write(await LaneClient.Ticket(pair.Guest), 2)!);

        var flood = Stopwatch.StartNew();
        var sent = 0;
        while (!left.Task.IsCompleted)
        {
            Assert.True(flood.Elapsed < TimeSpan.FromSeconds(30), "the member whose lane stopped reading was never dropped");
            // Small bursts, which a member that reads takes in stride, queue up only for the one that does not.
            for (var i = 0; i < 16; i++) await flooding.Send(new MoveFrame(HostBall, sent++, 0, 0, Seconds()));
            await Task.Delay(1);
        }
        var dropped = await left.Task;
        Assert.Equal(2, dropped.Player.Actor);
        Assert.True(dropped.Player.IsInactive, "a dropped member is inactive, so it can come back within its time-to-live");
        await pair.Guest.Closed.Task.WaitAsync(TimeSpan.FromSeconds(20)); // its hub connection went with it

        for (var i = 0; i < 10; i++) await flooding.Send(new MoveFrame(HostBall, sent++, 0, 0, Seconds()));
        var seen = await watching.Received(sent);
        Assert.Equal(Enumerable.Range(0, sent).Select(i => (float)i), seen.Select(m => m.X));
        Assert.True(flooding.IsOpen && watching.IsOpen);
    }
}
