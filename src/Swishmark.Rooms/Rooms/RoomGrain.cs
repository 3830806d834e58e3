using Microsoft.Extensions.Options;
using Orleans.Placement;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rooms;

/// <summary>
/// Hosts one <see cref="Room"/>: turns its rules into deliveries to the members' nodes and keeps its
/// clock. Placed on the node of its first caller, so a room of two players on one node stays local.
/// </summary>
[KeepAlive, PreferLocalPlacement]
public sealed class RoomGrain(IOptions<RoomServerSettings> settings, TimeProvider clock, ILogger<RoomGrain> logger) : Grain, IRoomGrain
{
    private Room? room;
    private IGrainTimer? timer;

    public Task<JoinResult> Create(MemberAddress member, string userId, RoomOptions options, string playerName)
    {
        if (room is not null) return Task.FromResult(JoinResult.Failed(RoomErrors.NameTaken, RoomErrors.NameTakenMessage));
        var (region, name) = SplitKey();
        var limits = settings.Value.Limits;
        room = new Room(name, region, options, new RoomLimits(limits.MaxObjectsPerPlayer, limits.MaxKeptEventsPerRoom, limits.MaxSceneIndex));
        logger.LogDebug("Room {Room} created", this.GetPrimaryKeyString());
        return Task.FromResult(Enter(member, userId, playerName));
    }

    public Task<JoinResult> Join(MemberAddress member, string userId, string playerName)
    {
        if (room is null)
        {
            // Someone typed a name that is not a room: do not keep an empty activation around for it.
            DeactivateOnIdle();
            return Task.FromResult(JoinResult.Failed(RoomErrors.RoomNotFound, RoomErrors.RoomNotFoundMessage));
        }
        return Task.FromResult(Enter(member, userId, playerName));
    }

    private JoinResult Enter(MemberAddress address, string userId, string playerName)
    {
        var room = this.room!;
        var (outcome, member) = room.Join(userId, address, playerName);
        switch (outcome)
        {
            case JoinOutcome.Full:
                return JoinResult.Failed(RoomErrors.RoomFull, RoomErrors.RoomFullMessage);
            case JoinOutcome.AlreadyActive:
                return JoinResult.Failed(RoomErrors.AlreadyActive, "This player is already active in the room on another connection.");
        }
        var others = room.ActiveOthers(member!).ToList();
        Send(others, new PlayerEnteredEvent(member!.Info, room.ActivePlayerCount));
        SharePeers(others);
        Reschedule();
        return new JoinResult(0, "", room.SnapshotFor(member), others.Select(m => m.Address!).ToArray());
    }

    public Task Leave(string connectionId)
    {
        var member = room?.Deactivate(connectionId, clock.GetUtcNow());
        if (member is not null)
        {
            var others = room!.ActiveOthers(member).ToList();
            Send(others, new PlayerLeftEvent(member.Info, room.ActivePlayerCount));
            SharePeers(others);
            Reschedule();
        }
        return Task.CompletedTask;
    }

    public Task<OperationReply> LoadScene(string connectionId, int sceneIndex) =>
        Task.FromResult(AsMember(connectionId, member =>
        {
            var reply = room!.LoadScene(member, sceneIndex);
            if (reply.Succeeded) Send(room.ActiveOthers(member), new SceneLoadEvent(sceneIndex));
            return reply;
        }));

    public Task<OperationReply> Instantiate(string connectionId, NetworkObjectInfo obj) =>
        Task.FromResult(AsMember(connectionId, member =>
        {
            var reply = room!.Instantiate(member, obj);
            if (reply.Succeeded) Send(room.ActiveOthers(member), new ObjectCreatedEvent(obj with { Owner = member.Actor }));
            return reply;
        }));

    public Task<OperationReply> Call(string connectionId, int viewId, string method, string arguments, bool keep) =>
        Task.FromResult(AsMember(connectionId, member =>
        {
            var call = new RemoteCallEvent(member.Actor, viewId, method, arguments);
            var reply = room!.Call(call, keep);
            if (reply.Succeeded) Send(room.ActiveOthers(member), call);
            return reply;
        }));

    /// <summary>Runs an operation for an active member of this room; anyone else is refused.</summary>
    private OperationReply AsMember(string connectionId, Func<Member, OperationReply> operation)
    {
        var member = room?.ActiveMember(connectionId);
        return member is null
            ? RoomErrors.Reply(RoomErrors.NotInRoom, "You are not an active member of this room.")
            : operation(member);
    }

    private static void Send(IEnumerable<Member> recipients, RoomEvent roomEvent)
    {
        foreach (var node in recipients.Select(m => m.Address!).GroupBy(a => a.NodeId))
            node.First().Mailbox.Deliver(node.Select(a => a.ConnectionId).ToArray(), roomEvent).Ignore();
    }

    private void SharePeers(IReadOnlyList<Member> members)
    {
        var key = this.GetPrimaryKeyString();
        foreach (var member in members)
        {
            var peers = room!.ActiveOthers(member).Select(m => m.Address!).ToArray();
            member.Address!.Mailbox.UpdatePeers(member.Address.ConnectionId, key, peers).Ignore();
        }
    }

    private void Reschedule()
    {
        var next = room?.NextDeadline;
        if (next is null)
        {
            timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            return;
        }
        var due = next.Value - clock.GetUtcNow();
        if (due < TimeSpan.Zero) due = TimeSpan.Zero;
        if (timer is null) timer = this.RegisterGrainTimer(OnDeadline, new GrainTimerCreationOptions(due, Timeout.InfiniteTimeSpan));
        else timer.Change(due, Timeout.InfiniteTimeSpan);
    }

    private Task OnDeadline()
    {
        if (room is null) return Task.CompletedTask;
        var (removed, roomOver) = room.Expire(clock.GetUtcNow());
        if (roomOver)
        {
            logger.LogDebug("Room {Room} removed after standing empty", this.GetPrimaryKeyString());
            room = null;
            timer?.Dispose();
            timer = null;
            DeactivateOnIdle();
            return Task.CompletedTask;
        }
        foreach (var member in removed)
            Send(room.ActiveMembers, new PlayerLeftEvent(member.Info with { IsInactive = false }, room.ActivePlayerCount));
        Reschedule();
        return Task.CompletedTask;
    }

    private (string Region, string Name) SplitKey()
    {
        var key = this.GetPrimaryKeyString();
        var slash = key.IndexOf('/');
        return (key[..slash], key[(slash + 1)..]);
    }
}
