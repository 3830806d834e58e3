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
/// <para>
/// The room is stored (<see cref="RoomStore"/>) whenever its members, places, scene or history change, never
/// for a move or a call that is not kept. When the node holding it is lost or restarts, the next call takes
/// the room up from the store wherever it lands: members whose node went with it are let go as players who
/// dropped, and rejoin within their time-to-live.
/// </para>
/// </summary>
[KeepAlive, PreferLocalPlacement]
public sealed class RoomGrain(
    IOptions<RoomServerSettings> settings,
    TimeProvider clock,
    RoomCensus census,
    RoomShelter shelter,
    IClusterMembershipService membership,
    ILocalSiloDetails localSilo,
    [FromKeyedServices(RoomStorage.Name)] Orleans.Storage.IGrainStorage storage,
    ILogger<RoomGrain> logger) : Grain, IRoomGrain
{
    private Room? room;
    private string? creatorAddress;
    private IGrainTimer? timer;
    private IGrainTimer? nodeWatch;
    private IGrainTimer? storeRefresh;
    private RoomStore? store;

    private RoomStore Store => store ??= new RoomStore(storage, this.GetGrainId(), logger);

    public Task<JoinResult> Create(MemberAddress member, string userId, RoomOptions options, string clientAddress)
    {
        var result = Open(options, clientAddress) ?? Enter(member, userId, null);
        if (result.Room is not null) Save();
        return Task.FromResult(result);
    }

    public Task<MatchSeats> CreateMatch(MatchPlayer creator, MatchPlayer joiner, RoomOptions options, string clientAddress)
    {
        if (Open(options, clientAddress) is { } refused) return Task.FromResult(new MatchSeats(refused, refused));
        var first = Enter(creator.Member, creator.UserId, null);
        var second = Enter(joiner.Member, joiner.UserId, null);
        room!.CloseToNewcomers();
        Save();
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
        room = new Room(name, region, options, Limits());
        KeepStored();
        logger.LogDebug("Room {Room} created", this.GetPrimaryKeyString());
        return null;
    }

    public Task<JoinResult> Join(MemberAddress member, string userId, string? rejoinToken)
    {
        if (room is null)
        {
            // Someone typed a name that is not a room, or its node was lost with no store to take it up from:
            // do not keep an empty activation around.
            DeactivateOnIdle();
            return Task.FromResult(JoinResult.Failed(RoomErrors.RoomNotFound, RoomErrors.RoomNotFoundMessage));
        }
        var result = Enter(member, userId, rejoinToken);
        if (result.Room is not null) Save();
        return Task.FromResult(result);
    }

    private JoinResult Enter(MemberAddress address, string userId, string? rejoinToken)
    {
        var room = this.room!;
        var (outcome, member, replaced, token) = room.Join(userId, address, rejoinToken);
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
        return new JoinResult(0, "", room.SnapshotFor(member, token), others.Select(m => m.Address!).ToArray());
    }

    public Task Leave(string connectionId)
    {
        if (room?.Deactivate(connectionId, clock.GetUtcNow()) is { } member) Gone(member);
        return Task.CompletedTask;
    }

    public Task Lost(string connectionId)
    {
        if (room?.DeactivateLost(a => a.ConnectionId == connectionId, clock.GetUtcNow()) is [var member]) Gone(member);
        return Task.CompletedTask;
    }

    /// <summary>A member has become inactive: the others hear it, and the room is stored.</summary>
    private void Gone(Member member)
    {
        var others = room!.ActiveOthers(member).ToList();
        Send(others, new PlayerLeftEvent(member.Info, room.ActivePlayerCount));
        SharePeers(others);
        Reschedule();
        CountIfEmpty();
        Save();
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
        AsMember(connectionId, stores: true, member =>
        {
            var reply = room!.LoadScene(member, sceneIndex);
            if (reply.Succeeded) Send(room.ActiveOthers(member), new SceneLoadEvent(sceneIndex));
            return reply;
        });

    public Task<OperationReply> Instantiate(string connectionId, NetworkObjectInfo obj) =>
        AsMember(connectionId, stores: true, member =>
        {
            var reply = room!.Instantiate(member, obj);
            if (reply.Succeeded) Send(room.ActiveOthers(member), new ObjectCreatedEvent(obj with { Owner = member.Actor }));
            return reply;
        });

    // Only a kept call changes the room (its history): the others are passed on and forgotten.
    public Task<OperationReply> Call(string connectionId, int viewId, string method, string arguments, bool keep) =>
        AsMember(connectionId, stores: keep, member =>
        {
            var call = new RemoteCallEvent(member.Actor, viewId, method, arguments);
            var reply = room!.Call(member, call, keep);
            if (reply.Succeeded) Send(room.ActiveOthers(member), call);
            return reply;
        });

    /// <summary>
    /// Runs an operation for an active member of this room; anyone else is refused, and a room that is gone says
    /// so. An operation that <paramref name="stores"/> and succeeds has the room stored.
    /// </summary>
    private Task<OperationReply> AsMember(string connectionId, bool stores, Func<Member, OperationReply> operation)
    {
        if (room is null)
        {
            DeactivateOnIdle();
            return Task.FromResult(RoomErrors.Reply(RoomErrors.RoomNotFound, RoomErrors.RoomNotFoundMessage));
        }
        var member = room.ActiveMember(connectionId);
        if (member is null) return Task.FromResult(RoomErrors.Reply(RoomErrors.NotInRoom, "You are not an active member of this room."));
        var reply = operation(member);
        if (stores && reply.Succeeded) Save();
        return Task.FromResult(reply);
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
        if (!HasRemoteMembers)
        {
            nodeWatch?.Dispose();
            nodeWatch = null;
        }
        if (lost.Count > 0)
        {
            logger.LogInformation("Room {Room}: {Count} member(s) lost with their node", this.GetPrimaryKeyString(), lost.Count);
            SharePeers(room.ActiveMembers.ToList());
            Reschedule();
            CountIfEmpty();
            Save();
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
        if (removed.Count > 0) Save();
        return Task.CompletedTask;
    }

    /// <summary>The room is over: it stops counting here, and its stored state goes.</summary>
    private void EndRoom()
    {
        if (room is null) return;
        Release();
        Store.Clear();
    }

    /// <summary>The room leaves this activation (over, or the grain deactivating): its counts and timers go.</summary>
    private void Release()
    {
        room = null;
        if (creatorAddress is not null) census.Close(creatorAddress, this.GetPrimaryKeyString());
        creatorAddress = null;
        timer?.Dispose();
        timer = null;
        nodeWatch?.Dispose();
        nodeWatch = null;
        storeRefresh?.Dispose();
        storeRefresh = null;
    }

    public Task Wake() => Task.CompletedTask;

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        if (shelter.Take(this.GetPrimaryKeyString()) is { } sheltered)
        {
            (room, creatorAddress) = (sheltered.Room, sheltered.CreatorAddress);
            logger.LogInformation("Room {Room} carried over to a new activation", this.GetPrimaryKeyString());
            Reschedule();
            WatchNodes();
            KeepStored();
            return;
        }
        if (await Store.ReadAsync() is { Room: { } record } stored) await TakeUp(record, stored.CreatorAddress);
    }

    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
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
            // The node is stopping: the stored room is left for the node that takes it up at its next call.
            logger.LogInformation("Room {Room} leaves this node with members still in it ({Reason}); its stored state stays", this.GetPrimaryKeyString(), reason);
        }
        Release(); // either way it no longer counts here
        try
        {
            // What the store was asked is done before the activation goes, so the node that takes the room up finds it all.
            await Store.Flushed.WaitAsync(StoreFlushLimit, cancellationToken);
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException)
        {
            logger.LogWarning("Room {Room}: its last change may not be stored ({Reason})", this.GetPrimaryKeyString(), reason);
        }
    }

    private static readonly TimeSpan StoreFlushLimit = TimeSpan.FromSeconds(5);

    // ---- the stored room ----

    private RoomLimits Limits()
    {
        var limits = settings.Value.Limits;
        return new RoomLimits(limits.MaxObjectsPerPlayer, limits.MaxKeptEventsPerRoom, limits.MaxSceneIndex,
            limits.MaxKeptBytesPerRoom, limits.ReservedCallArgumentBytes, settings.Value.Game.Methods.Count);
    }

    private void Save()
    {
        if (room is not null) Store.Write(new StoredRoom { Room = room.ToRecord(), CreatorAddress = creatorAddress });
    }

    /// <summary>
    /// Where the store forgets what is not written again for a while (Redis), the room writes itself again
    /// twice as often, so only a room nobody took up after its node was lost is forgotten.
    /// </summary>
    private void KeepStored()
    {
        if (storeRefresh is not null || RoomStorage.Expiry(settings.Value.Cluster) is not { } expiry) return;
        storeRefresh = this.RegisterGrainTimer(() =>
        {
            Save();
            return Task.CompletedTask;
        }, new GrainTimerCreationOptions(expiry / 2, expiry / 2));
    }

    /// <summary>
    /// Takes up a room from the store, where the node that held it left it. Its members connected through nodes
    /// that are gone become inactive, as if they had dropped, and keep their places for their time-to-live; so
    /// do members whose node is there but whose connection is no longer in the room (it ended while the room
    /// was away, and its leaving never arrived).
    /// </summary>
    private async Task TakeUp(RoomRecord record, string? creator)
    {
        var key = this.GetPrimaryKeyString();
        room = Room.Restore(record, Limits());
        creatorAddress = creator;
        if (creatorAddress is not null) census.Adopt(creatorAddress, key);
        var now = clock.GetUtcNow();
        var snapshot = membership.CurrentSnapshot;
        bool NodeGone(MemberAddress a) => a.Silo is not { } s || snapshot.GetSiloStatus(s) != SiloStatus.Active;
        var onLiveNodes = room.ActiveMembers.Where(m => !NodeGone(m.Address!)).ToList();
        var seated = await Task.WhenAll(onLiveNodes.Select(m => StillSeated(m.Address!, key)));
        var unanswered = onLiveNodes.Where((_, i) => seated[i] is null).Select(m => m.Address!).ToHashSet();
        var left = onLiveNodes.Where((_, i) => seated[i] == false).Select(m => m.Address!.ConnectionId).ToList();
        var lost = room.DeactivateLost(a => NodeGone(a) || unanswered.Contains(a), now).Count;
        foreach (var connection in left) room.Deactivate(connection, now);
        logger.LogInformation("Room {Room} taken up from the store; {Lost} member(s) lost with their node, {Active} still in it",
            key, lost, room.ActivePlayerCount);
        var (removed, roomOver) = room.Expire(now);
        if (roomOver)
        {
            // Over while nobody held it: as if it had never been (the request that woke it goes on from there).
            EndRoom();
            return;
        }
        foreach (var member in removed)
            Send(room.ActiveMembers, new PlayerLeftEvent(member.Info with { IsInactive = false }, room.ActivePlayerCount));
        SharePeers(room.ActiveMembers.ToList());
        Reschedule();
        WatchNodes();
        CountIfEmpty();
        KeepStored();
        Save();
    }

    /// <summary>Whether the member's node still seats its connection in this room; null when the node does not answer.</summary>
    private async Task<bool?> StillSeated(MemberAddress address, string key)
    {
        var cluster = settings.Value.Cluster;
        try
        {
            return await address.Mailbox.Seats(address.ConnectionId, key).WaitAsync(TimeSpan.FromSeconds(cluster.ProbeSeconds * cluster.MissedProbesLimit));
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            return null;
        }
    }

    private (string Region, string Name) SplitKey()
    {
        var key = this.GetPrimaryKeyString();
        var slash = key.IndexOf('/');
        return (key[..slash], key[(slash + 1)..]);
    }
}
