using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Numerics;
using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Online;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>
/// Nobody in where they do not belong, tried from outside over the real hub as a modified game or a script
/// would: a dropped player's place taken by its user id, a room's history flooded by members coming and
/// going, room names guessed from many connections of one address, a stranger in a quick match's room, a
/// call through another player's object, and an address locked out by its own empty rooms.
/// </summary>
public sealed class AccessTests
{
    /// <summary>Another network than the tests' own 127.0.0.1, as far as the server can tell.</summary>
    private static readonly IPAddress elsewhere = IPAddress.Parse("127.0.0.2");

    [Fact]
    public async Task A_dropped_players_place_is_taken_back_only_with_its_rejoin_token()
    {
        await using var server = await TestServers.Start();
        await using var host = await GameDevice.Online(server.Address);
        var name = TestServers.RoomName();
        await host.Create(name, new RoomOptions(false, 2, 30_000, 0));
        var victimId = "victim-" + Guid.NewGuid().ToString("N")[..8];
        var victim = await RawClient.Connect(server.Address, userId: victimId);
        var seat = (await victim.Join(name)).Room!;
        await host.WaitForSignal("entered");
        await victim.DisposeAsync(); // dropped: its place is held for it
        await host.WaitFor<RemotePlayer>("left", p => p.IsInactive);

        await using var impostor = await RawClient.Connect(server.Address, userId: victimId);
        var bare = await impostor.Join(name);
        var guessed = await impostor.Join(name, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)));

        Assert.Equal((RoomErrors.AlreadyActive, null), (bare.Code, bare.Room));
        Assert.Equal((RoomErrors.AlreadyActive, null), (guessed.Code, guessed.Room));
        Assert.Single(host.All<RemotePlayer>("entered"));

        await using var back = await RawClient.Connect(server.Address, userId: victimId);
        var rejoined = await back.Join(name, seat.RejoinToken);
        Assert.Equal((0, seat.LocalActor), (rejoined.Code, rejoined.Room!.LocalActor));
        Assert.Equal(seat.LocalActor, (await host.WaitForNth<RemotePlayer>("entered", 2)).Actor);
    }

    [Fact]
    public async Task Members_who_join_call_and_leave_one_after_another_leave_the_history_within_the_rooms_bounds()
    {
        const int cap = 8;
        await using var server = await TestServers.Start(s => (s.Limits.MaxKeptEventsPerRoom, s.Limits.MaxKeptBytesPerRoom) = (cap, 4096));
        var options = new RoomOptions(false, 16, 0, 60_000); // a member who leaves is gone at once; the room stays
        await using var host = await RawClient.Connect(server.Address);
        var name = TestServers.RoomName();
        Assert.Equal(0, (await host.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(name, options))).Code);
        var methods = OnlineNames.Match.Methods.ToArray();

        for (var i = 0; i < 60; i++)
        {
            await using var passer = await RawClient.Connect(server.Address);
            Assert.Equal(0, (await passer.Join(name)).Code);
            foreach (var method in methods) Assert.Equal(0, (await passer.Call(1, method, "[1]", keep: true)).Code);
            Assert.Equal(0, (await passer.Hub.InvokeAsync<OperationReply>("LeaveRoom")).Code);
        }

        await using var late = await RawClient.Connect(server.Address);
        var kept = (await late.Join(name)).Room!.Kept;
        // Within the caps, plus at most one call of each method for each of the room's places.
        Assert.InRange(kept.Length, 1, cap + options.MaxPlayers * methods.Length);
        Assert.Equal(cap, kept.Length); // the members who kept the rest have gone, and what they kept with them
    }

    [Fact]
    public async Task Room_names_tried_from_many_connections_of_one_address_are_held_to_its_allowance()
    {
        await using var server = await TestServers.Start(s =>
        {
            s.Limits.FailedJoinBurstPerAddress = 5;
            s.Limits.FailedJoinsForgivenPerMinute = 1;
            (s.Limits.FailedJoinBackOffSeconds, s.Limits.MaxFailedJoinBackOffSeconds) = (0.25, 2);
        });
        await using var host = await GameDevice.Online(server.Address);
        var name = TestServers.RoomName();
        await host.Create(name, new RoomOptions(false, 3, 5000, 0));
        var prober = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => RawClient.Connect(server.Address)));
        var limits = server.Settings.Limits;
        try
        {
            var codes = new ConcurrentBag<int>();
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(prober.Select(async connection =>
            {
                for (var i = 0; i < 5; i++) codes.Add((await connection.Join(TestServers.RoomName())).Code);
            }));
            var elapsed = clock.Elapsed.TotalSeconds;

            // Five free misses, then one at a time, each after a wait of at least the first back-off.
            var missed = codes.Count(c => c == RoomErrors.RoomNotFound);
            Assert.InRange(missed, limits.FailedJoinBurstPerAddress, limits.FailedJoinBurstPerAddress + 1 + (int)(elapsed / limits.FailedJoinBackOffSeconds));
            Assert.All(codes, c => Assert.True(c is RoomErrors.RoomNotFound or RoomErrors.TooManyRequests, $"unexpected code {c}"));

            // A player on another network is not held up; the address itself is made to wait, not banned.
            await using var friend = await RawClient.Connect(server.Address, from: elsewhere);
            Assert.Equal(0, (await friend.Join(name)).Code);
            var until = Stopwatch.StartNew();
            int code;
            while ((code = (await prober[0].Join(name)).Code) == RoomErrors.TooManyRequests)
            {
                Assert.True(until.Elapsed.TotalSeconds < limits.MaxFailedJoinBackOffSeconds + 5, "the address stayed locked out");
                await Task.Delay(100);
            }
            Assert.Equal(0, code);
        }
        finally
        {
            foreach (var connection in prober) await connection.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_quick_match_room_takes_nobody_but_its_pair_who_rejoin_it_with_their_tokens()
    {
        await using var server = await TestServers.Start();
        var options = new RoomOptions(false, 2, 1500, 60_000);
        var (older, olderRoom) = await WaitForMatch(server.Address, options);
        var newerId = Guid.NewGuid().ToString("N");
        var (newer, newerRoom) = await WaitForMatch(server.Address, options, newerId);
        await using var _ = older;
        var seat = await newerRoom;
        var name = seat.Name;
        Assert.Equal(name, (await olderRoom).Name);
        var left = new ConcurrentQueue<PlayerLeftEvent>();
        var entered = new ConcurrentQueue<PlayerEnteredEvent>();
        older.Hub.On<PlayerLeftEvent>(RoomProtocol.PlayerLeftMethod, left.Enqueue);
        older.Hub.On<PlayerEnteredEvent>(RoomProtocol.PlayerEnteredMethod, entered.Enqueue);

        await newer.DisposeAsync(); // dropped: its place is held for its time-to-live
        await using var stranger = await RawClient.Connect(server.Address);
        Assert.Equal(RoomErrors.RoomFull, (await stranger.Join(name)).Code);
        await using (var back = await RawClient.Connect(server.Address, userId: newerId))
        {
            var rejoined = await back.Join(name, seat.RejoinToken);
            Assert.Equal((0, seat.LocalActor), (rejoined.Code, rejoined.Room?.LocalActor ?? 0));
        }
        await Until(() => entered.Count == 1, "the pair's rejoin reached the other player");

        // Its place is gone for good once its time-to-live has run out: still nobody new gets in.
        await Until(() => left.Any(p => !p.Player.IsInactive), "the place ran out");
        Assert.Equal(RoomErrors.RoomFull, (await stranger.Join(name)).Code);
        Assert.Single(entered);
    }

    private static async Task<(RawClient Client, Task<RoomSnapshot> Room)> WaitForMatch(Uri server, RoomOptions options, string? userId = null)
    {
        var client = await RawClient.Connect(server, userId: userId);
        var matched = new TaskCompletionSource<RoomSnapshot>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.Hub.On<RoomSnapshot>(QuickMatchProtocol.MatchedMethod, room => matched.TrySetResult(room));
        Assert.Equal(0, (await client.Hub.InvokeAsync<OperationReply>("EnterQuickMatch", new QuickMatchRequest(QuickMatchProtocol.Free, options))).Code);
        return (client, matched.Task.WaitAsync(TimeSpan.FromSeconds(20)));
    }

    [Theory]
    [InlineData(false)] // JSON
    [InlineData(true)]  // MessagePack, the game's own protocol
    public async Task A_call_goes_through_an_object_of_the_scene_or_the_callers_own_never_another_players(bool messagePack)
    {
        await using var server = await TestServers.Start();
        await using var host = await GameDevice.Online(server.Address);
        var name = TestServers.RoomName();
        await host.Create(name, new RoomOptions(false, 3, 5000, 0));
        var hostBall = (await host.Do(c => c.Instantiate("flexibleBall0", Vector2.Zero, 0)))!.Value;
        await using var guest = await RawClient.Connect(server.Address, messagePack: messagePack);
        Assert.Equal(0, (await guest.Join(name)).Code);
        Assert.Equal(0, (await guest.Hub.InvokeAsync<OperationReply>("Instantiate", new InstantiateRequest(2001, "aimedBall0", 0, 0, 0))).Code);

        Assert.Equal(RoomErrors.NotOwner, (await guest.Call(hostBall.Value, OnlineNames.WinNotice, keep: true)).Code);
        Assert.Equal(RoomErrors.NotOwner, (await guest.Call(2002, OnlineNames.WinNotice)).Code); // its own range, but nothing it created
        Assert.Equal(0, (await guest.Call(2001, OnlineNames.ScoreNotice)).Code);
        Assert.Equal(0, (await guest.Call(1, OnlineNames.ReadyNotice)).Code); // the match manager's, which both players call through

        await host.WaitForNth<RemoteCall>("call", 2);
        Assert.Equal([2001, 1], host.All<RemoteCall>("call").Select(c => c.Target.Value));
        await using var late = await RawClient.Connect(server.Address);
        var kept = (await late.Join(name)).Room!.Kept;
        Assert.DoesNotContain(kept, k => k.Call is not null); // the refused call was not kept either
    }

    [Fact]
    public async Task Rooms_nobody_is_in_give_their_addresss_place_to_its_new_rooms_within_seconds()
    {
        await using var server = await TestServers.Start(s => (s.Limits.MaxRoomsPerAddress, s.Limits.EmptyRoomGraceSeconds) = (3, 0.5));
        await using var client = await RawClient.Connect(server.Address);
        var lingering = new RoomOptions(false, 2, 5000, 120_000); // an empty room stays two minutes
        var names = Enumerable.Range(0, 4).Select(_ => TestServers.RoomName()).ToArray();
        foreach (var name in names[..3])
        {
            Assert.Equal(0, (await Create(client, name, lingering)).Code);
            Assert.Equal(0, (await client.Hub.InvokeAsync<OperationReply>("LeaveRoom")).Code);
        }

        var left = Stopwatch.StartNew();
        Assert.Equal(RoomErrors.TooManyRoomsFromAddress, (await Create(client, names[3], lingering)).Code); // within its grace
        int code;
        while ((code = (await Create(client, names[3], lingering)).Code) == RoomErrors.TooManyRoomsFromAddress)
        {
            Assert.True(left.Elapsed < TimeSpan.FromSeconds(10), "the address stayed locked out by its empty rooms");
            await Task.Delay(550); // within the connection's room attempts a second
        }

        Assert.Equal(0, code);
        Assert.True(left.Elapsed >= TimeSpan.FromSeconds(0.4), $"an empty room gave way after {left.Elapsed}");
        // The address still holds no more rooms than its cap: the room that stood empty longest has ended.
        await Until(() => server.Health.Rooms == 3, "the room that gave way ended");
        await using var other = await RawClient.Connect(server.Address);
        Assert.Equal(RoomErrors.RoomNotFound, (await other.Join(names[0])).Code);
        Assert.Equal(0, (await other.Join(names[1])).Code);
    }

    private static Task<RoomReply> Create(RawClient client, string name, RoomOptions options) =>
        client.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(name, options));

    private static async Task Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"timed out waiting until {what}");
            await Task.Delay(20);
        }
    }
}
