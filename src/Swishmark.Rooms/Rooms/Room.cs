using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rooms;

/// <summary>A member of a room: active while connected, inactive after leaving until its time-to-live ends.</summary>
public sealed class Member(int actor, string userId, MemberAddress? address, byte[] rejoinTokenHash)
{
    public int Actor { get; } = actor;
    public string UserId { get; } = userId;
    /// <summary>
    /// The hash of the token handed to the member on joining, which proves a later connection is the same
    /// player. The token itself is not kept, as a password is not: the room is stored as it is held.
    /// </summary>
    public byte[] RejoinTokenHash { get; } = rejoinTokenHash;
    /// <summary>Methods of which this member has had a call kept; its first small one of each fits even a full history.</summary>
    public HashSet<string> KeptMethods { get; } = new(StringComparer.Ordinal);
    /// <summary>Its calls kept beyond the room's caps, which leave the history with it.</summary>
    public int ReservedCalls { get; set; }
    /// <summary>The name the others see; a rejoin may bring a new one.</summary>
    public string Name { get; set; } = address?.PlayerName ?? "";
    /// <summary>Where the member is connected; null while inactive.</summary>
    public MemberAddress? Address { get; set; } = address;
    public DateTimeOffset? RemoveAt { get; set; }
    /// <summary>
    /// Inactive because the node it was connected through was lost, not because it left: it holds the room
    /// open for its time-to-live, however short the room's own empty-room time-to-live.
    /// </summary>
    public bool LostWithNode { get; set; }
    public int ObjectsCreated { get; set; }
    public bool IsActive => Address is not null;
    public PlayerInfo Info => new(Actor, !IsActive, Name);
}

/// <summary>What a join gave: the member and, for a joiner let in, the rejoin token to hand it.</summary>
public readonly record struct JoinAttempt(JoinOutcome Outcome, Member? Member, MemberAddress? Replaced, string RejoinToken = "");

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
    public JoinAttempt Join(string userId, MemberAddress address, string? rejoinToken = null)
    {
        var existing = members.FirstOrDefault(m => m.UserId == userId);
        if (existing is not null && (rejoinToken is null || !TokenMatches(existing.RejoinTokenHash, rejoinToken)))
            return new(existing.IsActive ? JoinOutcome.AlreadyActive : JoinOutcome.PlaceHeld, null, null);
        if (existing is null && (MembersOnly || members.Count >= Options.MaxPlayers)) return new(JoinOutcome.Full, null, null);
        removeRoomAt = null; // someone is in it again
        if (existing is not null)
        {
            var replaced = existing.Address;
            existing.Address = address with { Actor = existing.Actor };
            existing.RemoveAt = null;
            existing.LostWithNode = false;
            existing.Name = address.PlayerName;
            return new(JoinOutcome.Rejoined, existing, replaced, rejoinToken!);
        }
        var actor = nextActor++;
        var token = NewToken();
        var member = new Member(actor, userId, address with { Actor = actor }, HashOf(token));
        members.Add(member);
        return new(JoinOutcome.Joined, member, null, token);
    }

    private static string NewToken() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

    // The token is 128 random bits, so a plain hash is enough to keep it from being read back (no salt or
    // stretching, which only slow the guessing of low-entropy secrets such as passwords).
    private static byte[] HashOf(string token) => System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token));

    private static bool TokenMatches(byte[] expectedHash, string given) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(expectedHash, HashOf(given));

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

    /// <summary>
    /// The members connected through nodes the cluster has lost: inactive from now, as if they had dropped,
    /// except that they hold the room open until their time-to-live ends (see <see cref="Member.LostWithNode"/>).
    /// </summary>
    public IReadOnlyList<Member> DeactivateLost(Func<MemberAddress, bool> isLost, DateTimeOffset now)
    {
        var lost = members.Where(m => m.Address is { } a && isLost(a)).ToList();
        foreach (var m in lost)
        {
            Deactivate(m.Address!.ConnectionId, now);
            m.LostWithNode = true;
        }
        return lost;
    }

    // Members lost with a node did not leave: the room waits for them as long as they may come back.
    private bool HeldForLostMembers => members.Any(m => m.LostWithNode);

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
        return (removed, removeRoomAt <= now && !HeldForLostMembers);
    }

    /// <summary>The next moment <see cref="Expire"/> has something to do, if any.</summary>
    public DateTimeOffset? NextDeadline =>
        members.Select(m => m.RemoveAt).Append(HeldForLostMembers ? null : removeRoomAt).Where(t => t is not null).Min();

    /// <param name="rejoinToken">The member's token (from its join), which the room itself does not keep.</param>
    public RoomSnapshot SnapshotFor(Member member, string rejoinToken = "") =>
        new(Name, Region, member.Actor, Options.MaxPlayers, members.Select(m => m.Info).ToArray(), SceneIndex, kept.Select(e => e.Event).ToArray())
        {
            RejoinToken = rejoinToken,
        };

    /// <summary>Everything the room's rules hold, to be stored and rebuilt with <see cref="Restore"/>.</summary>
    public RoomRecord ToRecord() =>
        new(Name, Region, Options, MembersOnly, SceneIndex, nextActor, removeRoomAt,
            members.Select(m => new MemberRecord(m.Actor, m.UserId, m.RejoinTokenHash, m.Name, m.Address, m.RemoveAt, m.LostWithNode,
                m.ObjectsCreated, m.KeptMethods.Order(StringComparer.Ordinal).ToArray())).ToArray(),
            kept.Select(e => new KeptRecord(e.Event, e.Size, e.ReservedFor)).ToArray());

    /// <summary>The room a record was taken of, under this node's limits.</summary>
    public static Room Restore(RoomRecord record, RoomLimits limits)
    {
        var room = new Room(record.Name, record.Region, record.Options, limits)
        {
            MembersOnly = record.MembersOnly,
            SceneIndex = record.SceneIndex,
            nextActor = record.NextActor,
            removeRoomAt = record.RemoveRoomAt,
        };
        foreach (var m in record.Members)
        {
            var member = new Member(m.Actor, m.UserId, m.Address, m.RejoinTokenHash)
            {
                Name = m.Name,
                RemoveAt = m.RemoveAt,
                LostWithNode = m.LostWithNode,
                ObjectsCreated = m.ObjectsCreated,
                ReservedCalls = record.Kept.Count(e => e.ReservedFor == m.Actor),
            };
            member.KeptMethods.UnionWith(m.KeptMethods);
            room.members.Add(member);
        }
        foreach (var e in record.Kept)
        {
            room.Keep(new Entry(e.Event, e.Size, e.ReservedFor));
            if (e.Event.Created is { } obj) room.identities.Add(obj.Id);
        }
        return room;
    }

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
