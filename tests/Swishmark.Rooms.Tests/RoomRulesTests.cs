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
        var guest = room.Join("guest", At("c2")).Member!;
        room.Deactivate("c2", start);

        Assert.Empty(room.Expire(start.AddMilliseconds(999)).Removed);
        Assert.Equal(JoinOutcome.PlaceHeld, room.Join("guest", At("c3")).Outcome); // the user id alone proves nothing
        var (outcome, back, _) = room.Join("guest", At("c3"), rejoinToken: guest.RejoinToken);
        Assert.Equal((JoinOutcome.Rejoined, guest.Actor), (outcome, back!.Actor));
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
        var host = room.Join("host", At("c1")).Member!;
        var guest = room.Join("guest", At("c2")).Member!;
        var token = room.SnapshotFor(guest).RejoinToken;
        Assert.NotEqual(room.SnapshotFor(host).RejoinToken, token); // each member has its own

        Assert.Equal(JoinOutcome.AlreadyActive, room.Join("guest", At("c3")).Outcome);
        Assert.Equal(JoinOutcome.AlreadyActive, room.Join("guest", At("c3"), rejoinToken: "not-" + token).Outcome);
        var (outcome, back, replaced) = room.Join("guest", At("c4"), rejoinToken: token);

        Assert.Equal((JoinOutcome.Rejoined, guest.Actor, "c2"), (outcome, back!.Actor, replaced!.ConnectionId));
        Assert.Equal("c4", room.ActiveMember("c4")!.Address!.ConnectionId);
        Assert.Null(room.ActiveMember("c2"));
    }

    [Fact]
    public void Members_of_a_lost_node_become_inactive_and_keep_their_place_for_their_time_to_live()
    {
        var room = TwoPlayerRoom(playerTtlMs: 1000);
        room.Join("host", new MemberAddress("c1", "alive", null!));
        var guest = room.Join("guest", new MemberAddress("c2", "lost", null!)).Member!;

        var lost = room.DeactivateLost(a => a.NodeId == "lost", start);

        Assert.Equal([guest], lost);
        Assert.False(guest.IsActive);
        Assert.Equal(start.AddMilliseconds(1000), room.NextDeadline);
        Assert.Equal(JoinOutcome.Rejoined, room.Join("guest", At("c3"), rejoinToken: guest.RejoinToken).Outcome);
    }
}
