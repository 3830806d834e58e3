using Microsoft.Extensions.DependencyInjection;
using Orleans.Serialization;
using Swishmark.Rooms.Protocol;
using Swishmark.Rooms.Rooms;

namespace Swishmark.Rooms.Tests;

/// <summary>The room's own rules on a clock the test turns: places, time-to-live and what a late arrival replays.</summary>
public sealed class RoomRulesTests
{
    private static readonly DateTimeOffset start = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    private static Room TwoPlayerRoom(int playerTtlMs = 1000, int emptyRoomTtlMs = 5000) =>
        new("AB123", "eu", new RoomOptions(false, 2, playerTtlMs, emptyRoomTtlMs), new RoomLimits(MaxObjectsPerPlayer: 2, MaxKeptEvents: 3, MaxSceneIndex: 9));

    private static MemberAddress At(string connection) => new(connection, "node", null!);

    [Fact]
    public void A_refused_join_does_not_keep_an_empty_room_alive()
    {
        var room = TwoPlayerRoom(playerTtlMs: 60_000);
        room.Join("host", At("c1"));
        room.Join("guest", At("c2"));
        room.Deactivate("c1", start);
        room.Deactivate("c2", start);

        Assert.Equal(JoinOutcome.Full, room.Join("stranger", At("c3")).Outcome); // both places are held by inactive members

        Assert.Equal(start.AddMilliseconds(5000), room.NextDeadline);
        Assert.True(room.Expire(start.AddMilliseconds(5000)).RoomOver);
    }

    [Fact]
    public void An_inactive_member_keeps_its_place_and_actor_until_its_time_to_live_ends()
    {
        var room = TwoPlayerRoom();
        room.Join("host", At("c1"));
        var (_, guest, _, token) = room.Join("guest", At("c2"));
        room.Deactivate("c2", start);

        Assert.Empty(room.Expire(start.AddMilliseconds(999)).Removed);
        Assert.Equal(JoinOutcome.PlaceHeld, room.Join("guest", At("c3")).Outcome); // the user id alone proves nothing
        var (outcome, back, _, _) = room.Join("guest", At("c3"), rejoinToken: token);
        Assert.Equal((JoinOutcome.Rejoined, guest!.Actor), (outcome, back!.Actor));
        Assert.Null(room.NextDeadline);

        room.Deactivate("c3", start);
        Assert.Equal([guest.Actor], room.Expire(start.AddMilliseconds(1000)).Removed.Select(m => m.Actor));
        // The place is gone: the same user comes back as a new player, with no token to show.
        Assert.Equal(3, room.Join("guest", At("c4")).Member!.Actor);
    }

    [Fact]
    public void Objects_are_their_creators_and_the_history_is_bounded()
    {
        var room = TwoPlayerRoom();
        var host = room.Join("host", At("c1")).Member!;
        var guest = room.Join("guest", At("c2")).Member!;

        Assert.Equal(RoomErrors.NotOwner, room.Instantiate(guest, new NetworkObjectInfo(1001, 2, "ball", 0, 0, 0)).Code);
        Assert.Equal(RoomErrors.NotOwner, room.Instantiate(guest, new NetworkObjectInfo(2000, 2, "ball", 0, 0, 0)).Code);
        Assert.True(room.Instantiate(guest, new NetworkObjectInfo(2001, 1, "ball", 0, 0, 0)).Succeeded);
        Assert.Equal(RoomErrors.InvalidRequest, room.Instantiate(guest, new NetworkObjectInfo(2001, 2, "ball", 0, 0, 0)).Code);
        Assert.True(room.Call(host, new RemoteCallEvent(1, 1, "won", "[]"), keep: true).Succeeded);
        Assert.True(room.Call(host, new RemoteCallEvent(1, 1, "scored", "[]"), keep: false).Succeeded);
        Assert.True(room.Instantiate(host, new NetworkObjectInfo(1001, 1, "ball", 0, 0, 0)).Succeeded);
        Assert.Equal(RoomErrors.RoomHistoryFull, room.Call(host, new RemoteCallEvent(1, 1, "won", "[]"), keep: true).Code);

        var kept = room.SnapshotFor(guest).Kept;
        Assert.Equal([2001, -1, 1001], kept.Select(k => k.Created?.Id ?? -1));
        Assert.Equal(2, kept[0].Created!.Owner); // the owner is who created it, whatever the request said
    }

    [Fact]
    public void A_player_creates_at_most_its_share_of_objects_and_refused_creations_take_none_of_it()
    {
        var room = new Room("AB123", "eu", new RoomOptions(false, 2, 1000, 0), new RoomLimits(MaxObjectsPerPlayer: 2, MaxKeptEvents: 10, MaxSceneIndex: 9));
        var host = room.Join("host", At("c1")).Member!;
        var guest = room.Join("guest", At("c2")).Member!;

        Assert.Equal(RoomErrors.NotOwner, room.Instantiate(guest, new NetworkObjectInfo(1001, 2, "ball", 0, 0, 0)).Code);
        Assert.True(room.Instantiate(guest, new NetworkObjectInfo(2001, 2, "ball", 0, 0, 0)).Succeeded);
        Assert.Equal(RoomErrors.InvalidRequest, room.Instantiate(guest, new NetworkObjectInfo(2001, 2, "ball", 0, 0, 0)).Code);
        Assert.True(room.Instantiate(guest, new NetworkObjectInfo(2002, 2, "ball", 0, 0, 0)).Succeeded);
        Assert.Equal(RoomErrors.TooManyObjects, room.Instantiate(guest, new NetworkObjectInfo(2003, 2, "ball", 0, 0, 0)).Code);
        Assert.Equal(RoomErrors.TooManyObjects, room.Instantiate(guest, new NetworkObjectInfo(2004, 2, "ball", 0, 0, 0)).Code);

        Assert.True(room.Instantiate(host, new NetworkObjectInfo(1001, 1, "ball", 0, 0, 0)).Succeeded); // each player has a share of its own
        Assert.Equal([2001, 2002, 1001], room.SnapshotFor(host).Kept.Select(k => k.Created!.Id));
    }

    [Theory]
    // scene index asked for by the creator (the highest allowed is 9): accepted
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void The_creator_loads_a_scene_of_the_allowed_indices_only(int sceneIndex, bool accepted)
    {
        var room = TwoPlayerRoom();
        var host = room.Join("host", At("c1")).Member!;
        var guest = room.Join("guest", At("c2")).Member!;
        Assert.True(room.LoadScene(host, 1).Succeeded);

        var reply = room.LoadScene(host, sceneIndex);

        Assert.Equal(accepted, reply.Succeeded);
        if (!accepted) Assert.Equal(RoomErrors.InvalidRequest, reply.Code);
        Assert.Equal(accepted ? sceneIndex : 1, room.SceneIndex);
        Assert.Equal(accepted ? sceneIndex : 1, room.SnapshotFor(guest).SceneIndex);
        Assert.Equal(RoomErrors.NotCreator, room.LoadScene(guest, 3).Code);
    }

    [Fact]
    public void The_history_is_bounded_in_bytes_but_each_members_first_small_notice_always_fits()
    {
        var room = new Room("AB123", "eu", new RoomOptions(false, 2, 1000, 0),
            new RoomLimits(MaxObjectsPerPlayer: 2, MaxKeptEvents: 4, MaxSceneIndex: 9, MaxKeptBytes: 4096, ReservedCallArgumentBytes: 64));
        var host = room.Join("host", At("c1")).Member!;
        var guest = room.Join("guest", At("c2")).Member!;
        var bulky = "[\"" + new string('x', 1000) + "\"]";

        var accepted = Enumerable.Range(0, 10).Count(_ => room.Call(guest, new RemoteCallEvent(2, 1, "scored", bulky), keep: true).Succeeded);

        Assert.Equal(3, accepted); // 4096 bytes hold three of them, though four entries would be allowed
        Assert.InRange(room.KeptBytes, 3 * 1000, 4096);
        Assert.Equal(RoomErrors.RoomHistoryFull, room.Call(host, new RemoteCallEvent(1, 1, "won", bulky), keep: true).Code); // too big for the reserve
        Assert.True(room.Call(host, new RemoteCallEvent(1, 1, "won", "[7]"), keep: true).Succeeded);
        Assert.Equal(RoomErrors.RoomHistoryFull, room.Call(host, new RemoteCallEvent(1, 1, "won", "[8]"), keep: true).Code); // once per method
        // The other member's own, up to the reserve's 64 bytes of arguments.
        var reserveSized = "[\"" + new string('9', 60) + "\"]";
        Assert.Equal(RoomErrors.RoomHistoryFull, room.Call(guest, new RemoteCallEvent(2, 1, "won", reserveSized[..^2] + "9\"]"), keep: true).Code);
        Assert.True(room.Call(guest, new RemoteCallEvent(2, 1, "won", reserveSized), keep: true).Succeeded);
        Assert.Equal(["[7]", reserveSized], room.SnapshotFor(host).Kept.Select(k => k.Call!).Where(c => c.Method == "won").Select(c => c.Arguments));
    }

    [Fact]
    public void An_active_member_is_taken_over_only_with_its_rejoin_token()
    {
        var room = TwoPlayerRoom();
        var hostToken = room.Join("host", At("c1")).RejoinToken;
        var (_, guest, _, token) = room.Join("guest", At("c2"));
        Assert.NotEqual(hostToken, token); // each member has its own

        Assert.Equal(JoinOutcome.AlreadyActive, room.Join("guest", At("c3")).Outcome);
        Assert.Equal(JoinOutcome.AlreadyActive, room.Join("guest", At("c3"), rejoinToken: "not-" + token).Outcome);
        var (outcome, back, replaced, given) = room.Join("guest", At("c4"), rejoinToken: token);

        Assert.Equal((JoinOutcome.Rejoined, guest!.Actor, "c2", token), (outcome, back!.Actor, replaced!.ConnectionId, given));
        Assert.Equal("c4", room.ActiveMember("c4")!.Address!.ConnectionId);
        Assert.Null(room.ActiveMember("c2"));
    }

    [Fact]
    public void Members_lost_with_their_node_hold_the_room_open_for_their_time_to_live_not_its_empty_room_time_to_live()
    {
        var room = TwoPlayerRoom(playerTtlMs: 1000, emptyRoomTtlMs: 0); // a lobby room goes as soon as nobody is in it
        var hostToken = room.Join("host", At("c1")).RejoinToken;
        room.Join("guest", At("c2"));

        room.DeactivateLost(_ => true, start); // both were on the node that was lost

        Assert.Equal(start.AddMilliseconds(1000), room.NextDeadline);
        Assert.False(room.Expire(start.AddMilliseconds(999)).RoomOver);
        Assert.Equal(JoinOutcome.Rejoined, room.Join("host", At("c3"), rejoinToken: hostToken).Outcome);
        room.Deactivate("c3", start.AddMilliseconds(500)); // leaving on purpose is not being lost: the room's own time counts again
        var (removed, over) = room.Expire(start.AddMilliseconds(1000));
        Assert.Equal(["guest"], removed.Select(m => m.UserId));
        Assert.True(over);
    }

    [Fact]
    public void A_room_rebuilt_from_its_stored_record_goes_on_as_the_same_room_and_the_record_holds_no_rejoin_token()
    {
        var limits = new RoomLimits(MaxObjectsPerPlayer: 1, MaxKeptEvents: 3, MaxSceneIndex: 9, MaxKeptBytes: 4096, ReservedCallArgumentBytes: 64);
        var room = new Room("OB123", "us", new RoomOptions(false, 3, 1000, 0), limits);
        var (_, host, _, hostToken) = room.Join("host", At("c1"));
        var (_, guest, _, guestToken) = room.Join("guest", At("c2") with { PlayerName = "Ada" });
        var (_, third, _, thirdToken) = room.Join("third", new MemberAddress("c3", "lost", null!));
        room.CloseToNewcomers();
        Assert.True(room.LoadScene(host!, 2).Succeeded);
        Assert.True(room.Instantiate(host!, new NetworkObjectInfo(1001, 1, "ball", 1, 2, 0)).Succeeded);
        Assert.True(room.Instantiate(guest!, new NetworkObjectInfo(2001, 2, "ball", 3, 4, 0)).Succeeded);
        Assert.True(room.Call(host!, new RemoteCallEvent(1, 1, "scored", "[1]"), keep: true).Succeeded); // the history is full now
        Assert.True(room.Call(guest!, new RemoteCallEvent(2, 1, "won", "[0]"), keep: true).Succeeded); // kept beyond the caps, for the guest
        room.Deactivate("c2", start);
        room.DeactivateLost(a => a.NodeId == "lost", start.AddMilliseconds(200));

        var record = RoundTrip(room.ToRecord());
        var back = Room.Restore(record, limits);

        Assert.Equal((room.Name, room.Region, room.Options, room.SceneIndex, room.MembersOnly), (back.Name, back.Region, back.Options, back.SceneIndex, back.MembersOnly));
        Assert.Equal(Seen(room, host!), Seen(back, back.ActiveMember("c1")!)); // players, scene and history, in order
        Assert.Equal(room.KeptBytes, back.KeptBytes);
        Assert.Equal(start.AddMilliseconds(1000), back.NextDeadline);
        foreach (var token in new[] { hostToken, guestToken, thirdToken })
            Assert.DoesNotContain(token, System.Text.Encoding.UTF8.GetString(Serializer.SerializeToArray(record)));
        // The rules hold as before: who may come back, who may create what, what the history takes.
        var backHost = back.ActiveMember("c1")!;
        Assert.Equal(JoinOutcome.Full, back.Join("stranger", At("c9")).Outcome);
        Assert.Equal(JoinOutcome.PlaceHeld, back.Join("guest", At("c4"), rejoinToken: hostToken).Outcome);
        Assert.Equal(RoomErrors.InvalidRequest, back.Instantiate(backHost, new NetworkObjectInfo(1001, 1, "ball", 0, 0, 0)).Code); // its identity is taken
        Assert.Equal(RoomErrors.TooManyObjects, back.Instantiate(backHost, new NetworkObjectInfo(1002, 1, "ball", 0, 0, 0)).Code);
        var (outcome, guestBack, _, _) = back.Join("guest", At("c4"), rejoinToken: guestToken);
        Assert.Equal((JoinOutcome.Rejoined, 2), (outcome, guestBack!.Actor));
        Assert.Equal(RoomErrors.RoomHistoryFull, back.Call(guestBack, new RemoteCallEvent(2, 1, "won", "[1]"), keep: true).Code); // once per method
        Assert.True(back.Call(backHost, new RemoteCallEvent(1, 1, "won", "[2]"), keep: true).Succeeded); // the host's own reserve
        Assert.Equal(JoinOutcome.Rejoined, back.Join("third", At("c5"), rejoinToken: thirdToken).Outcome);
        back.Deactivate("c4", start.AddMilliseconds(300));
        back.Expire(start.AddMilliseconds(1300));
        // The guest's place has ended, and what it kept beyond the caps with it.
        Assert.DoesNotContain(back.SnapshotFor(backHost).Kept, k => k.Call is { Sender: 2, Method: "won" });
    }

    private static readonly Serializer Serializer = new ServiceCollection()
        .AddSerializer(b => b.AddAssembly(typeof(RoomRecord).Assembly)).BuildServiceProvider().GetRequiredService<Serializer>();

    private static RoomRecord RoundTrip(RoomRecord record) => Serializer.Deserialize<RoomRecord>(Serializer.SerializeToArray(record))!;

    /// <summary>What a member is shown of the room, written out so two rooms can be compared.</summary>
    private static string Seen(Room room, Member member) => System.Text.Json.JsonSerializer.Serialize(room.SnapshotFor(member));

    [Fact]
    public void Members_of_a_lost_node_become_inactive_and_keep_their_place_for_their_time_to_live()
    {
        var room = TwoPlayerRoom(playerTtlMs: 1000);
        room.Join("host", new MemberAddress("c1", "alive", null!));
        var (_, guest, _, token) = room.Join("guest", new MemberAddress("c2", "lost", null!));

        var lost = room.DeactivateLost(a => a.NodeId == "lost", start);

        Assert.Equal([guest!], lost);
        Assert.False(guest!.IsActive);
        Assert.Equal(start.AddMilliseconds(1000), room.NextDeadline);
        Assert.Equal(JoinOutcome.Rejoined, room.Join("guest", At("c3"), rejoinToken: token).Outcome);
    }
}
