using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rooms;

/// <summary>A member of a room: active while connected, inactive after leaving until its time-to-live ends.</summary>
public sealed class Member(int actor, string userId, MemberAddress address, string rejoinToken)
{
    public int Actor { get; } = actor;
    public string UserId { get; } = userId;
    /// <summary>Handed to the member on joining; proves a later connection is the same player.</summary>
    public string RejoinToken { get; } = rejoinToken;
    /// <summary>Methods of which this member has had a call kept; its first small one of each always fits.</summary>
    public HashSet<string> KeptMethods { get; } = new(StringComparer.Ordinal);
    /// <summary>The name the others see; a rejoin may bring a new one.</summary>
    public string Name { get; set; } = address.PlayerName;
    /// <summary>Where the member is connected; null while inactive.</summary>
    public MemberAddress? Address { get; set; } = address;
    public DateTimeOffset? RemoveAt { get; set; }
    public int ObjectsCreated { get; set; }
    public bool IsActive => Address is not null;
    public PlayerInfo Info => new(Actor, !IsActive, Name);
}

public enum JoinOutcome { Joined, Rejoined, Full, AlreadyActive }

/// <summary>What the room limits on its own, from the server's settings.</summary>
public sealed record RoomLimits(int MaxObjectsPerPlayer, int MaxKeptEvents, int MaxSceneIndex, int MaxKeptBytes = 32 * 1024, int ReservedCallArgumentBytes = 256);

/// <summary>
/// The rules of one room, without any transport: who is in it, who owns what, what later arrivals replay,
/// and when members and the room itself expire. The clock is passed in, so tests can drive it.
/// </summary>
public sealed class Room(string name, string region, RoomOptions options, RoomLimits limits)
{
    private readonly List<Member> members = new();
    private readonly List<KeptEvent> kept = new();
    private readonly HashSet<int> identities = new();
    private int keptBytes;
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

    /// <summary>
    /// Adds a player, or brings back an inactive one of the same user. Inactive members hold their place.
    /// A member still active on another connection is taken over only by a joiner with its rejoin token
    /// (a player whose old connection the server has not yet seen drop); the old address comes back as
    /// <c>Replaced</c>.
    /// </summary>
    public (JoinOutcome Outcome, Member? Member, MemberAddress? Replaced) Join(string userId, MemberAddress address, string? rejoinToken = null, string? newToken = null)
    {
        var existing = members.FirstOrDefault(m => m.UserId == userId);
        MemberAddress? replaced = null;
        if (existing is { IsActive: true })
        {
            if (rejoinToken is null || !TokensMatch(existing.RejoinToken, rejoinToken)) return (JoinOutcome.AlreadyActive, null, null);
            replaced = existing.Address;
        }
        if (existing is null && members.Count >= Options.MaxPlayers) return (JoinOutcome.Full, null, null);
        removeRoomAt = null; // someone is in it again
        if (existing is not null)
        {
            existing.Address = address with { Actor = existing.Actor };
            existing.RemoveAt = null;
            existing.Name = address.PlayerName;
            return (JoinOutcome.Rejoined, existing, replaced);
        }
        var actor = nextActor++;
        var member = new Member(actor, userId, address with { Actor = actor }, newToken ?? NewToken());
        members.Add(member);
        return (JoinOutcome.Joined, member, null);
    }

    public static string NewToken() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

    private static bool TokensMatch(string expected, string given) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(expected), System.Text.Encoding.UTF8.GetBytes(given));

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

    /// <summary>The members connected through nodes the cluster has lost: inactive from now, as if they had dropped.</summary>
    public IReadOnlyList<Member> DeactivateLost(Func<MemberAddress, bool> isLost, DateTimeOffset now)
    {
        var lost = members.Where(m => m.Address is { } a && isLost(a)).ToList();
        foreach (var m in lost) Deactivate(m.Address!.ConnectionId, now);
        return lost;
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
        new(Name, Region, member.Actor, Options.MaxPlayers, members.Select(m => m.Info).ToArray(), SceneIndex, kept.ToArray())
        {
            RejoinToken = member.RejoinToken,
        };

    /// <summary>What the room keeps, in bytes as counted against its cap.</summary>
    public int KeptBytes => keptBytes;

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
        var size = SizeOf(obj);
        if (!HasRoomFor(size)) return HistoryFull();
        identities.Add(obj.Id);
        member.ObjectsCreated++;
        Keep(new KeptEvent(obj with { Owner = member.Actor }, null), size);
        return OperationReply.Ok;
    }

    /// <summary>
    /// Accepts a remote call from a member, keeping it for later arrivals when asked to. A full history
    /// still takes each member's first small call of each method (the match's own notices, such as the
    /// win, are each sent once), so one member filling the room cannot keep the other's notices out.
    /// </summary>
    public OperationReply Call(Member member, RemoteCallEvent call, bool keep)
    {
        if (!keep) return OperationReply.Ok;
        var size = SizeOf(call);
        var reserved = !member.KeptMethods.Contains(call.Method)
                       && System.Text.Encoding.UTF8.GetByteCount(call.Arguments) <= limits.ReservedCallArgumentBytes;
        if (!HasRoomFor(size) && !reserved) return HistoryFull();
        member.KeptMethods.Add(call.Method);
        Keep(new KeptEvent(null, call), size);
        return OperationReply.Ok;
    }

    private bool HasRoomFor(int size) => kept.Count < limits.MaxKeptEvents && keptBytes + size <= limits.MaxKeptBytes;

    private void Keep(KeptEvent entry, int size)
    {
        kept.Add(entry);
        keptBytes += size;
    }

    // Roughly what an entry costs in a joiner's snapshot: its texts plus the fixed fields.
    private const int EntryOverhead = 32;
    private static int SizeOf(NetworkObjectInfo obj) => EntryOverhead + System.Text.Encoding.UTF8.GetByteCount(obj.Template);
    private static int SizeOf(RemoteCallEvent call) =>
        EntryOverhead + System.Text.Encoding.UTF8.GetByteCount(call.Method) + System.Text.Encoding.UTF8.GetByteCount(call.Arguments);

    private OperationReply HistoryFull() =>
        RoomErrors.Reply(RoomErrors.RoomHistoryFull,
            $"This room keeps at most {limits.MaxKeptEvents} objects and calls ({limits.MaxKeptBytes} bytes) for later arrivals.");
}
