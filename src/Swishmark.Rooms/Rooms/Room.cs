using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rooms;

/// <summary>A member of a room: active while connected, inactive after leaving until its time-to-live ends.</summary>
public sealed class Member(int actor, string userId, MemberAddress address, string rejoinToken)
{
    public int Actor { get; } = actor;
    public string UserId { get; } = userId;
    /// <summary>Handed to the member on joining; proves a later connection is the same player.</summary>
    public string RejoinToken { get; } = rejoinToken;
    /// <summary>Methods of which this member has had a call kept; its first small one of each fits even a full history.</summary>
    public HashSet<string> KeptMethods { get; } = new(StringComparer.Ordinal);
    /// <summary>Its calls kept beyond the room's caps, which leave the history with it.</summary>
    public int ReservedCalls { get; set; }
    /// <summary>The name the others see; a rejoin may bring a new one.</summary>
    public string Name { get; set; } = address.PlayerName;
    /// <summary>Where the member is connected; null while inactive.</summary>
    public MemberAddress? Address { get; set; } = address;
    public DateTimeOffset? RemoveAt { get; set; }
    public int ObjectsCreated { get; set; }
    public bool IsActive => Address is not null;
    public PlayerInfo Info => new(Actor, !IsActive, Name);
}

/// <summary>
/// How a join went. <see cref="AlreadyActive"/> and <see cref="PlaceHeld"/>: a member of that user id is in the
/// room (on another connection, or away inside its time-to-live) and the joiner did not bring its rejoin token.
/// </summary>
public enum JoinOutcome { Joined, Rejoined, Full, AlreadyActive, PlaceHeld }

/// <summary>
/// What the room limits on its own, from the server's settings. <paramref name="ReservedCallsPerMember"/> bounds
/// the calls a member keeps beyond the caps (one of each registered method at most).
/// </summary>
public sealed record RoomLimits(int MaxObjectsPerPlayer, int MaxKeptEvents, int MaxSceneIndex, int MaxKeptBytes = 32 * 1024,
    int ReservedCallArgumentBytes = 256, int ReservedCallsPerMember = 8);

/// <summary>
/// The rules of one room, without any transport: who is in it, who owns what, what later arrivals replay,
/// and when members and the room itself expire. The clock is passed in, so tests can drive it.
/// </summary>
public sealed class Room(string name, string region, RoomOptions options, RoomLimits limits)
{
    /// <summary>An entry of the history, with its size and the actor it was kept for beyond the caps (0 for none).</summary>
    private readonly record struct Entry(KeptEvent Event, int Size, int ReservedFor);

    private readonly List<Member> members = new();
    private readonly List<Entry> kept = new();
    private readonly HashSet<int> identities = new();
    private int keptBytes; // of the entries within the caps
    private int keptWithinCaps;
    private int nextActor = RoomProtocol.CreatorActor;
    private DateTimeOffset? removeRoomAt;

    public string Name { get; } = name;
    public string Region { get; } = region;
    public RoomOptions Options { get; } = options;
    public int SceneIndex { get; private set; } = -1;

    /// <summary>
    /// A room for the members it has only (a quick match's pair): nobody new joins it, while its members
    /// still rejoin it with their tokens.
    /// </summary>
    public bool MembersOnly { get; private set; }

    public void CloseToNewcomers() => MembersOnly = true;

    public IEnumerable<Member> ActiveMembers => members.Where(m => m.IsActive);
    public int ActivePlayerCount => members.Count(m => m.IsActive);

    public Member? ActiveMember(string connectionId) =>
        members.FirstOrDefault(m => m.Address?.ConnectionId == connectionId);

    public IEnumerable<Member> ActiveOthers(Member member) => ActiveMembers.Where(m => m != member);

    /// <summary>
    /// Adds a player, or brings back a member of the same user. A member holds its place while it is away,
    /// and its place is taken back, from an old connection or after a drop, only by a joiner with its rejoin
    /// token: a user id alone proves nothing. A connection it replaces comes back as <c>Replaced</c>.
    /// </summary>
    public (JoinOutcome Outcome, Member? Member, MemberAddress? Replaced) Join(string userId, MemberAddress address, string? rejoinToken = null, string? newToken = null)
    {
        var existing = members.FirstOrDefault(m => m.UserId == userId);
        if (existing is not null && (rejoinToken is null || !TokensMatch(existing.RejoinToken, rejoinToken)))
            return (existing.IsActive ? JoinOutcome.AlreadyActive : JoinOutcome.PlaceHeld, null, null);
        if (existing is null && (MembersOnly || members.Count >= Options.MaxPlayers)) return (JoinOutcome.Full, null, null);
        removeRoomAt = null; // someone is in it again
        if (existing is not null)
        {
            var replaced = existing.Address;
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
        foreach (var m in removed)
        {
            members.Remove(m);
            // What it kept beyond the caps goes with it, so members coming and going cannot grow the history.
            if (m.ReservedCalls > 0) kept.RemoveAll(e => e.ReservedFor == m.Actor);
        }
        return (removed, removeRoomAt <= now);
    }

    /// <summary>The next moment <see cref="Expire"/> has something to do, if any.</summary>
    public DateTimeOffset? NextDeadline =>
        members.Select(m => m.RemoveAt).Append(removeRoomAt).Where(t => t is not null).Min();

    public RoomSnapshot SnapshotFor(Member member) =>
        new(Name, Region, member.Actor, Options.MaxPlayers, members.Select(m => m.Info).ToArray(), SceneIndex, kept.Select(e => e.Event).ToArray())
        {
            RejoinToken = member.RejoinToken,
        };

    /// <summary>What the room keeps within its caps, in bytes as counted against them.</summary>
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
        Keep(new Entry(new KeptEvent(obj with { Owner = member.Actor }, null), size, 0));
        return OperationReply.Ok;
    }

    /// <summary>
    /// Accepts a remote call from a member, keeping it for later arrivals when asked to. A call goes through
    /// an object of the scene, which every member shares (the match's notices go through the manager's), or
    /// through an object the caller created; never through another player's. A full history still takes
    /// each member's first small call of each method (the match's own notices, such as the win, are each
    /// sent once), so one member filling the room cannot keep the other's notices out; those leave the
    /// history with their member, so the share beyond the caps is bounded by the room's places.
    /// </summary>
    public OperationReply Call(Member member, RemoteCallEvent call, bool keep)
    {
        if (call.ViewId >= RoomProtocol.IdentitiesPerActor && (RoomProtocol.OwnerOf(call.ViewId) != member.Actor || !identities.Contains(call.ViewId)))
            return RoomErrors.Reply(RoomErrors.NotOwner,
                $"Identity {call.ViewId} is not an object of the scene or one that player {member.Actor} created: calls go through those only.");
        if (!keep) return OperationReply.Ok;
        var size = SizeOf(call);
        if (HasRoomFor(size))
        {
            member.KeptMethods.Add(call.Method);
            Keep(new Entry(new KeptEvent(null, call), size, 0));
            return OperationReply.Ok;
        }
        var reserved = !member.KeptMethods.Contains(call.Method)
                       && member.ReservedCalls < limits.ReservedCallsPerMember
                       && System.Text.Encoding.UTF8.GetByteCount(call.Arguments) <= limits.ReservedCallArgumentBytes;
        if (!reserved) return HistoryFull();
        member.KeptMethods.Add(call.Method);
        member.ReservedCalls++;
        Keep(new Entry(new KeptEvent(null, call), size, member.Actor));
        return OperationReply.Ok;
    }

    private bool HasRoomFor(int size) => keptWithinCaps < limits.MaxKeptEvents && keptBytes + size <= limits.MaxKeptBytes;

    private void Keep(Entry entry)
    {
        kept.Add(entry);
        if (entry.ReservedFor != 0) return;
        keptWithinCaps++;
        keptBytes += entry.Size;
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
