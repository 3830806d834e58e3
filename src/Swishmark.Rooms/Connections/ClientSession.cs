using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;
using Swishmark.Rooms.Rooms;

namespace Swishmark.Rooms.Connections;

/// <summary>The room a connection sits in, as this node knows it, with the other active members to relay moves to.</summary>
public sealed record Seat(string RoomKey, IRoomGrain Grain, int Actor, MemberAddress[] Peers)
{
    public MemberAddress[] Peers
    {
        get;
        init
        {
            field = value;
            Routes = null;
        }
    } = Peers;

    /// <summary>
    /// Where each of <see cref="Peers"/> is reached from this node, worked out by the relay at the first move
    /// after the list is given (a new list starts without): so a move needs no lookup per partner. Threads that
    /// race to work it out find the same routes.
    /// </summary>
    internal PeerRoute[]? Routes { get; set; }
}

/// <summary>
/// How a peer is reached: through its node's mailbox, or, on this node, through its own session (null when the
/// peer had already gone when the route was worked out).
/// </summary>
internal readonly record struct PeerRoute(MemberAddress Peer, bool Remote, ClientSession? Local);

/// <summary>One connected client on this node: who it said it is, its limits, its outgoing queue and its seat in a room.</summary>
public sealed class ClientSession
{
    private readonly TimeProvider clock;
    private readonly HubCallerContext context;
    // The identities of the objects it owns in its room: a small list (a player owns a few at most), replaced
    // whole under the lock and read without it, so a move's check is one short scan.
    private int[] owned = [];
    private readonly object ownedGate = new();
    private Seat? seat;
    private long seatNumber;
    private Lanes.MemberLane? lane;
    private int droppedOnce;
    private int ended;
    private readonly Action<ClientSession, DeliveryFailure> dropped;
    private long lastRefusal;
    private readonly object clockGate = new();
    private double moveClockOffset = double.NaN;

    public ClientSession(HubCallerContext context, string remoteAddress, string region, string userId,
        RoomServerSettings.LimitSection limits, TimeProvider clock, IClientProxy client, Action<ClientSession, DeliveryFailure> dropped)
    {
        this.context = context;
        this.clock = clock;
        this.dropped = dropped;
        ConnectionId = context.ConnectionId;
        RemoteAddress = remoteAddress;
        Region = region;
        UserId = userId;
        RoomAttempts = new TokenBucket(limits.RoomAttemptBurst, limits.RoomAttemptsPerSecond, clock);
        Calls = new TokenBucket(limits.CallBurst, limits.CallsPerSecond, clock);
        Moves = new TokenBucket(limits.MoveBurst, limits.MovesPerSecond, clock);
        Outbox = new Outbox(client, limits.MaxQueuedMessagesPerMember, limits.MaxQueuedBytesPerMember, TimeSpan.FromSeconds(limits.SendStallSeconds), Dropped);
    }

    /// <summary>Its outbox or its lane gave up on it: reported once, however many notice.</summary>
    public void Dropped(DeliveryFailure failure)
    {
        if (Interlocked.Exchange(ref droppedOnce, 1) == 0) dropped(this, failure);
    }

    public string ConnectionId { get; }
    public string RemoteAddress { get; }
    public string Region { get; }
    public string UserId { get; }
    /// <summary>The name the other members of its rooms see; "" for none.</summary>
    public string PlayerName { get; init; } = "";
    public bool InLobby { get; set; }
    public TokenBucket RoomAttempts { get; }
    public TokenBucket Calls { get; }
    public TokenBucket Moves { get; }

    /// <summary>Everything this node sends the client goes through here, never straight to its socket.</summary>
    public Outbox Outbox { get; }

    public Seat? Seat => Volatile.Read(ref seat);

    /// <summary>Counts the seats taken and given up, so a lane's ticket names the one seat it was given for.</summary>
    public long SeatNumber => Interlocked.Read(ref seatNumber);

    /// <summary>The member's open move lane, if it has one: its partners' moves go there instead of the outbox.</summary>
    public Lanes.MemberLane? Lane => Volatile.Read(ref lane);

    /// <summary>Takes an opened lane for the seat it was opened for; false (and the lane is closed) when the seat has changed meanwhile.</summary>
    public bool AttachLane(Lanes.MemberLane opened)
    {
        Interlocked.Exchange(ref lane, opened)?.Close(System.Net.WebSockets.WebSocketCloseStatus.NormalClosure, "Another lane took this one's place.");
        if (SeatNumber == opened.SeatNumber && Seat is not null && Volatile.Read(ref ended) == 0) return true;
        CloseLane("The member left its room.");
        return false;
    }

    /// <summary>Whether the hub connection has ended (the session has left the registry too).</summary>
    public bool HasEnded => Volatile.Read(ref ended) != 0;

    /// <summary>The hub connection has ended: its lane ends with it, and no lane opened afterwards is taken.</summary>
    public void End()
    {
        Volatile.Write(ref ended, 1);
        Outbox.Close();
        CloseLane("The member's connection has ended.");
    }

    /// <summary>The lane has ended on its own (closed by the client, malformed): the member's moves go back to the outbox.</summary>
    public void DetachLane(Lanes.MemberLane ended) => Interlocked.CompareExchange(ref lane, null, ended);

    public void CloseLane(string reason) =>
        Interlocked.Exchange(ref lane, null)?.Close(System.Net.WebSockets.WebSocketCloseStatus.NormalClosure, reason);

    /// <summary>Takes a seat, or gives it up with null; the objects owned in the old room are forgotten, and its lane ends.</summary>
    public void Sit(Seat? newSeat, IEnumerable<int>? owned = null)
    {
        Interlocked.Increment(ref seatNumber);
        CloseLane(newSeat is null ? "The member left its room." : "The member moved to another seat.");
        lock (ownedGate) Volatile.Write(ref this.owned, owned?.Distinct().ToArray() ?? []);
        Volatile.Write(ref seat, newSeat);
        lock (clockGate) moveClockOffset = double.NaN;
    }

    /// <summary>An object the room accepted from this client: from now on the client may move it.</summary>
    public void Owns(int identity)
    {
        lock (ownedGate)
            if (Array.IndexOf(owned, identity) < 0) Volatile.Write(ref owned, [.. owned, identity]);
    }

    public bool IsOwnerOf(int identity) => Array.IndexOf(Volatile.Read(ref owned), identity) >= 0;

    /// <summary>
    /// Whether a move's time stamp fits this sender's clock: the first stamp in a room ties the sender's
    /// clock to ours, and later ones may stray from that by at most <paramref name="skewSeconds"/>.
    /// </summary>
    public bool FitsMoveClock(double stamp, double skewSeconds)
    {
        var now = clock.GetTimestamp() / (double)clock.TimestampFrequency;
        lock (clockGate)
        {
            if (double.IsNaN(moveClockOffset))
            {
                moveClockOffset = stamp - now;
                return true;
            }
            return Math.Abs(stamp - now - moveClockOffset) <= skewSeconds;
        }
    }

    /// <summary>Replaces the peer list if the connection is still in that room; roster news of an old room is dropped.</summary>
    public void UpdatePeers(string roomKey, MemberAddress[] peers)
    {
        while (true)
        {
            var current = Seat;
            if (current is null || current.RoomKey != roomKey) return;
            if (Interlocked.CompareExchange(ref seat, current with { Peers = peers }, current) == current) return;
        }
    }

    /// <summary>Takes the given peers out of the seat, if it is still that room's; returns the ones it took.</summary>
    public MemberAddress[] RemovePeers(Func<MemberAddress, bool> lost)
    {
        while (true)
        {
            var current = Seat;
            if (current is null) return [];
            var gone = current.Peers.Where(lost).ToArray();
            if (gone.Length == 0) return [];
            if (Interlocked.CompareExchange(ref seat, current with { Peers = current.Peers.Except(gone).ToArray() }, current) == current)
                return gone;
        }
    }

    /// <summary>True at most once a second, so a client that floods gets told without being flooded back.</summary>
    public bool ShouldReportRefusal()
    {
        var now = clock.GetTimestamp();
        var previous = Interlocked.Read(ref lastRefusal);
        if (previous != 0 && clock.GetElapsedTime(previous, now) < TimeSpan.FromSeconds(1)) return false;
        return Interlocked.CompareExchange(ref lastRefusal, now, previous) == previous;
    }

    public void Send(string method, object payload) => Outbox.Post(method, payload);

    /// <summary>Tells the client why a move (which gets no reply) was dropped, at most once a second, and logs it.</summary>
    public void RefuseMove(OperationReply refused, RefusalLog log)
    {
        if (!ShouldReportRefusal()) return;
        log.Refused(RemoteAddress, ConnectionId, "Move", refused);
        Send(RoomProtocol.RefusedMethod, new Refusal("Move", refused.Code, refused.Message));
    }

    /// <summary>
    /// Ends the connection from the server's side, at once: the socket is closed under it rather than
    /// waiting for a polite close that a client which does not read would never answer.
    /// </summary>
    public void Drop()
    {
        context.Abort();
        context.GetHttpContext()?.Abort();
    }
}

/// <summary>The sessions of the connections this node holds.</summary>
public sealed class SessionRegistry
{
    private readonly ConcurrentDictionary<string, ClientSession> sessions = new();

    public ClientSession? Find(string connectionId) => sessions.GetValueOrDefault(connectionId);
    public void Add(ClientSession session) => sessions[session.ConnectionId] = session;
    public ClientSession? Remove(string connectionId) => sessions.TryRemove(connectionId, out var s) ? s : null;
    public ICollection<ClientSession> All => sessions.Values;
    public int Count => sessions.Count;
}
