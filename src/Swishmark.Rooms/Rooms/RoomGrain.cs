using Microsoft.Extensions.Options;
using Orleans.Placement;
using Orleans.Runtime;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rooms;

/// <summary>
/// Hosts one <see cref="Room"/>: turns its rules into deliveries to the members' nodes and keeps its
/// clock. Placed on the node of its first caller, so a room of two players on one node stays local.
/// Watches the nodes of its members on other nodes: a member whose node the cluster has lost becomes
/// inactive, as if it had dropped, so it can rejoin through another node within its time-to-live.
/// </summary>
[KeepAlive, PreferLocalPlacement]
public sealed class RoomGrain(
    IOptions<RoomServerSettings> settings,
    TimeProvider clock,
    RoomCensus census,
    RoomShelter shelter,
    IClusterMembershipService membership,
    ILocalSiloDetails localSilo,
    ILogger<RoomGrain> logger) : Grain, IRoomGrain
{
    private Room? room;
    private string? creatorAddress;
    private IGrainTimer? timer;
    private IGrainTimer? nodeWatch;

    public Task<JoinResult> Create(MemberAddress member, string userId, RoomOptions options, string clientAddress) =>
        Task.FromResult(Open(options, clientAddress) ?? Enter(member, userId, null));

    public Task<MatchSeats> CreateMatch(MatchPlayer creator, MatchPlayer joiner, RoomOptions options, string clientAddress)
    {
        if (Open(options, clientAddress) is { } refused) return Task.FromResult(new MatchSeats(refused, refused));
        var first = Enter(creator.Member, creator.UserId, null);
        var second = Enter(joiner.Member, joiner.UserId, null);
        room!.CloseToNewcomers();
        return Task.FromResult(new MatchSeats(first, second));
    }

    /// <summary>Makes the room, counted against the creator's address; the refusal when it cannot be made.</summary>
    private JoinResult? Open(RoomOptions options, string clientAddress)
    {
        if (room is not null) return JoinResult.Failed(RoomErrors.NameTaken, RoomErrors.NameTakenMessage);
        var refused = census.TryOpen(clientAddress, this.GetPrimaryKeyString(), out var givesWay);
        if (givesWay is not null) GrainFactory.GetGrain<IRoomGrain>(givesWay).GiveWay().Ignore();
        if (refused is not null)
        {
            DeactivateOnIdle();
            return JoinResult.Failed(refused.Code, refused.Message);
        }
        creatorAddress = clientAddress;
        var (region, name) = SplitKey();
        var limits = settings.Value.Limits;
        room = new Room(name, region, options, new RoomLimits(limits.MaxObjectsPerPlayer, limits.MaxKeptEventsPerRoom, limits.MaxSceneIndex,
            limits.MaxKeptBytesPerRoom, limits.ReservedCallArgumentBytes, settings.Value.Game.Methods.Count));
        logger.LogDebug("Room {Room} created", this.GetPrimaryKeyString());
        return null;
    }

    public Task<JoinResult> Join(MemberAddress member, string userId, string? rejoinToken)
    {
        if (room is null)
        {
            // Someone typed a name that is not a room, or the room's node was lost: do not keep an empty activation around.
            DeactivateOnIdle();
            return Task.FromResult(JoinResult.Failed(RoomErrors.RoomNotFound, RoomErrors.RoomNotFoundMessage));
        }
        return Task.FromResult(Enter(member, userId, rejoinToken));
    }

    private JoinResult Enter(MemberAddress address, string userId, string? rejoinToken)
    {
        var room = this.room!;
        var (outcome, member, replaced) = room.Join(userId, address, rejoinToken);
        switch (outcome)
        {
            case JoinOutcome.Full:
                return JoinResult.Failed(RoomErrors.RoomFull, RoomErrors.RoomFullMessage);
            case JoinOutcome.AlreadyActive:
                return JoinResult.Failed(RoomErrors.AlreadyActive,
                    "This player is already active in the room on another connection: taking its place needs its rejoin token.");
            case JoinOutcome.PlaceHeld:
                return JoinResult.Failed(RoomErrors.AlreadyActive,
                    "This player's place in the room is held for it while it is away: taking it back needs its rejoin token.");
        }
        if (creatorAddress is not null) census.Occupied(creatorAddress, this.GetPrimaryKeyString());
        replaced?.Mailbox.Replaced(replaced.ConnectionId, this.GetPrimaryKeyString()).Ignore();
        var others = room.ActiveOthers(member!).ToList();
        Send(others, new PlayerEnteredEvent(member!.Info, room.ActivePlayerCount));
        SharePeers(others);
        Reschedule();
        WatchNodes();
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
            CountIfEmpty();
        }
        return Task.CompletedTask;
    }

    /// <summary>Tells the census when nobody is in the room, so it may give way to its address's new rooms.</summary>
    private void CountIfEmpty()
    {
        if (room is { ActivePlayerCount: 0 } && creatorAddress is not null) census.Emptied(creatorAddress, this.GetPrimaryKeyString());
    }

    public Task GiveWay()
    {
        if (room is null || room.ActivePlayerCount > 0) return Task.CompletedTask; // someone came back meanwhile
        logger.LogDebug("Room {Room} gives way to a new room of its address", this.GetPrimaryKeyString());
        EndRoom();
        DeactivateOnIdle();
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
            var reply = room!.Call(member, call, keep);
            if (reply.Succeeded) Send(room.ActiveOthers(member), call);
            return reply;
        }));

    /// <summary>Runs an operation for an active member of this room; anyone else is refused, and a room that is gone says so.</summary>
    private OperationReply AsMember(string connectionId, Func<Member, OperationReply> operation)
    {
        if (room is null)
        {
            DeactivateOnIdle();
            return RoomErrors.Reply(RoomErrors.RoomNotFound, RoomErrors.RoomNotFoundMessage);
        }
        var member = room.ActiveMember(connectionId);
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

    // ---- members on other nodes ----

    private bool HasRemoteMembers => room is not null && room.ActiveMembers.Any(m => m.Address!.Silo is { } s && !s.Equals(localSilo.SiloAddress));

    private void WatchNodes()
    {
        if (nodeWatch is not null || !HasRemoteMembers) return;
        var every = TimeSpan.FromSeconds(settings.Value.Cluster.ProbeSeconds);
        nodeWatch = this.RegisterGrainTimer(CheckNodes, new GrainTimerCreationOptions(every, every));
    }

    /// <summary>
    /// Members whose node is dead become inactive. Their partners hear "player left" from their own nodes,
    /// which watch the cluster too (see NodeWatch), so nothing is sent from here.
    /// </summary>
    private Task CheckNodes()
    {
        if (room is null) return Task.CompletedTask;
        var snapshot = membership.CurrentSnapshot;
        var lost = room.DeactivateLost(a => a.Silo is { } s && snapshot.GetSiloStatus(s) == SiloStatus.Dead, clock.GetUtcNow());
        if (lost.Count > 0)
        {
            logger.LogInformation("Room {Room}: {Count} member(s) lost with their node", this.GetPrimaryKeyString(), lost.Count);
            SharePeers(room.ActiveMembers.ToList());
            Reschedule();
            CountIfEmpty();
        }
        if (!HasRemoteMembers)
        {
            nodeWatch?.Dispose();
            nodeWatch = null;
        }
        return Task.CompletedTask;
    }

    // ---- time-to-live ----

    private void Reschedule() => this.Reschedule(ref timer, room?.NextDeadline, clock, OnDeadline);

    private Task OnDeadline()
    {
        if (room is null) return Task.CompletedTask;
        var (removed, roomOver) = room.Expire(clock.GetUtcNow());
        if (roomOver)
        {
            logger.LogDebug("Room {Room} removed after standing empty", this.GetPrimaryKeyString());
            EndRoom();
            DeactivateOnIdle();
            return Task.CompletedTask;
        }
        foreach (var member in removed)
            Send(room.ActiveMembers, new PlayerLeftEvent(member.Info with { IsInactive = false }, room.ActivePlayerCount));
        Reschedule();
        return Task.CompletedTask;
    }

    private void EndRoom()
    {
        if (room is null) return;
        room = null;
        if (creatorAddress is not null) census.Close(creatorAddress, this.GetPrimaryKeyString());
        creatorAddress = null;
        timer?.Dispose();
        timer = null;
        nodeWatch?.Dispose();
        nodeWatch = null;
    }

    public Task Wake() => Task.CompletedTask;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        if (shelter.Take(this.GetPrimaryKeyString()) is { } sheltered)
        {
            (room, creatorAddress) = (sheltered.Room, sheltered.CreatorAddress);
            logger.LogInformation("Room {Room} carried over to a new activation", this.GetPrimaryKeyString());
            Reschedule();
            WatchNodes();
        }
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        if (room is not null && reason.ReasonCode == DeactivationReasonCode.DirectoryFailure)
        {
            // Only the cluster's bookkeeping was lost with a dead node, not the room: keep it for the next activation.
            shelter.Keep(this.GetPrimaryKeyString(), new RoomShelter.Sheltered(room, creatorAddress));
            room = null;
            creatorAddress = null;
        }
        else if (room is not null)
        {
            logger.LogWarning("Room {Room} ends with members still in it: {Reason}", this.GetPrimaryKeyString(), reason);
        }
        EndRoom(); // the node is stopping or the room is over: either way it no longer counts
        return Task.CompletedTask;
    }

    private (string Region, string Name) SplitKey()
    {
        var key = this.GetPrimaryKeyString();
        var slash = key.IndexOf('/');
        return (key[..slash], key[(slash + 1)..]);
    }
}
