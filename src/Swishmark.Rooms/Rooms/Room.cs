using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rooms;

/// <summary>A member of a room: active while connected, inactive after leaving until its time-to-live ends.</summary>
public sealed class Member(int actor, string userId, MemberAddress address, string name = "")
{
    public int Actor { get; } = actor;
    public string UserId { get; } = userId;
    /// <summary>The name the others see; a rejoin may bring a new one.</summary>
    public string Name { get; set; } = name;
    /// <summary>Where the member is connected; null while inactive.</summary>
    public MemberAddress? Address { get; set; } = address;
    public DateTimeOffset? RemoveAt { get; set; }
    public int ObjectsCreated { get; set; }
    public bool IsActive => Address is not null;
    public PlayerInfo Info => new(Actor, !IsActive, Name);
}

public enum JoinOutcome { Joined, Rejoined, Full, AlreadyActive }

/// <summary>What the room limits on its own, from the server's settings.</summary>
public sealed record RoomLimits(int MaxObjectsPerPlayer, int MaxKeptEvents, int MaxSceneIndex);

/// <summary>
/// The rules of one room, without any transport: who is in it, who owns what, what later arrivals replay,
/// and when members and the room itself expire. The clock is passed in, so tests can drive it.
/// </summary>
public sealed class Room(string name, string region, RoomOptions options, RoomLimits limits)
{
    private readonly List<Member> members = new();
    private readonly List<KeptEvent> kept = new();
    private readonly HashSet<int> identities = new();
    private int nextActor = RoomProtocol.CreatorActor;
    private DateTimeOffset? removeRoomAt;

    public string Name { get; } = name;
    public string Region { get; } = region;
    public RoomOptions Options { get; } = options;
    public int SceneIndex { get; private set; } = -1;

    public IEnumerable<Member> ActiveMembers => members.Where(m => m.IsActive);
    public int ActivePlayerCount => members.Count(m => m.IsActive);

    public Member? ActiveMember(string connectionId) =>
        members.FirstOrDefault(m => m.Address?.ConnectionId == connectionId);

    public IEnumerable<Member> ActiveOthers(Member member) => ActiveMembers.Where(m => m != member);

    /// <summary>Adds a player, or brings back an inactive one of the same user. Inactive members hold their place.</summary>
    public (JoinOutcome Outcome, Member? Member) Join(string userId, MemberAddress address, string name = "")
    {
        var existing = members.FirstOrDefault(m => m.UserId == userId);
        if (existing is { IsActive: true }) return (JoinOutcome.AlreadyActive, null);
        if (existing is null && members.Count >= Options.MaxPlayers) return (JoinOutcome.Full, null);
        removeRoomAt = null; // someone is in it again
        if (existing is not null)
        {
            existing.Address = address;
            existing.RemoveAt = null;
            existing.Name = name;
            return (JoinOutcome.Rejoined, existing);
        }
        var member = new Member(nextActor++, userId, address, name);
        members.Add(member);
        return (JoinOutcome.Joined, member);
    }

    /// <summary>The member leaves or drops: inactive until its time-to-live ends; the room starts its own count when no one is left.</summary>
    public Member? Deactivate(string connectionId, DateTimeOffset now)
    {
        var member = ActiveMember(connectionId);
        if (member is null) return null;
        member.Address = null;
        member.RemoveAt = now.AddMilliseconds(Options.PlayerTtlMs);
        if (ActivePlayerCount == 0) removeRoomAt = now.AddMilliseconds(Options.EmptyRoomTtlMs);
        return member;
    }

    /// <summary>Removes the inactive members whose time is up; says whether the room itself is over.</summary>
    public (IReadOnlyList<Member> Removed, bool RoomOver) Expire(DateTimeOffset now)
    {
        var removed = members.Where(m => m.RemoveAt <= now).ToList();
        foreach (var m in removed) members.Remove(m);
        return (removed, removeRoomAt <= now);
    }

    /// <summary>The next moment <see cref="Expire"/> has something to do, if any.</summary>
    public DateTimeOffset? NextDeadline =>
        members.Select(m => m.RemoveAt).Append(removeRoomAt).Where(t => t is not null).Min();

    public RoomSnapshot SnapshotFor(Member member) =>
        new(Name, Region, member.Actor, Options.MaxPlayers, members.Select(m => m.Info).ToArray(), SceneIndex, kept.ToArray());

    public OperationReply LoadScene(Member member, int sceneIndex)
    {
        if (member.Actor != RoomProtocol.CreatorActor)
            return RoomErrors.Reply(RoomErrors.NotCreator, "Only the room's creator loads the room's scene.");
        if (sceneIndex < 0 || sceneIndex > limits.MaxSceneIndex)
            return RoomErrors.Reply(RoomErrors.InvalidRequest, $"Scene index must be 0 to {limits.MaxSceneIndex}, not {sceneIndex}.");
        SceneIndex = sceneIndex;
        return OperationReply.Ok;
    }

    public OperationReply Instantiate(Member member, NetworkObjectInfo obj)
    {
        if (obj.Id % RoomProtocol.IdentitiesPerActor == 0 || obj.Id / RoomProtocol.IdentitiesPerActor != member.Actor)
            return RoomErrors.Reply(RoomErrors.NotOwner,
                $"Identity {obj.Id} is not one of player {member.Actor}'s ({member.Actor * RoomProtocol.IdentitiesPerActor + 1} to {member.Actor * RoomProtocol.IdentitiesPerActor + RoomProtocol.IdentitiesPerActor - 1}).");
        if (identities.Contains(obj.Id))
            return RoomErrors.Reply(RoomErrors.InvalidRequest, $"Identity {obj.Id} is already in use in this room.");
        if (member.ObjectsCreated >= limits.MaxObjectsPerPlayer)
            return RoomErrors.Reply(RoomErrors.TooManyObjects, $"A player creates at most {limits.MaxObjectsPerPlayer} objects in a room.");
        if (kept.Count >= limits.MaxKeptEvents) return HistoryFull();
        identities.Add(obj.Id);
        member.ObjectsCreated++;
        kept.Add(new KeptEvent(obj with { Owner = member.Actor }, null));
        return OperationReply.Ok;
    }

    /// <summary>Accepts a remote call from a member, keeping it for later arrivals when asked to.</summary>
    public OperationReply Call(RemoteCallEvent call, bool keep)
    {
        if (!keep) return OperationReply.Ok;
        if (kept.Count >= limits.MaxKeptEvents) return HistoryFull();
        kept.Add(new KeptEvent(null, call));
        return OperationReply.Ok;
    }

    private OperationReply HistoryFull() =>
        RoomErrors.Reply(RoomErrors.RoomHistoryFull, $"This room keeps at most {limits.MaxKeptEvents} objects and calls for later arrivals.");
}
