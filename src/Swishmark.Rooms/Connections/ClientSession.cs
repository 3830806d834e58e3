using System.Collections.Concurrent;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Rooms;

namespace Swishmark.Rooms.Connections;

/// <summary>The room a connection sits in, as this node knows it, with the other active members to relay moves to.</summary>
public sealed record Seat(string RoomKey, IRoomGrain Grain, int Actor, MemberAddress[] Peers);

/// <summary>One connected client on this node: who it said it is, its limits, and its seat in a room.</summary>
public sealed class ClientSession(string connectionId, string region, string userId, RoomServerSettings.LimitSection limits, TimeProvider clock)
{
    /// <summary>The name the other members of its rooms see; "" for none.</summary>
    public string PlayerName { get; init; } = "";

    private Seat? seat;
    private long lastRefusal;

    public string ConnectionId { get; } = connectionId;
    public string Region { get; } = region;
    public string UserId { get; } = userId;
    public bool InLobby { get; set; }
    public TokenBucket RoomAttempts { get; } = new(limits.RoomAttemptBurst, limits.RoomAttemptsPerSecond, clock);
    public TokenBucket Calls { get; } = new(limits.CallBurst, limits.CallsPerSecond, clock);
    public TokenBucket Moves { get; } = new(limits.MoveBurst, limits.MovesPerSecond, clock);

    public Seat? Seat => Volatile.Read(ref seat);

    public void Sit(Seat? newSeat) => Volatile.Write(ref seat, newSeat);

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

    /// <summary>True at most once a second, so a client that floods gets told without being flooded back.</summary>
    public bool ShouldReportRefusal(TimeProvider clock)
    {
        var now = clock.GetTimestamp();
        var previous = Interlocked.Read(ref lastRefusal);
        if (previous != 0 && clock.GetElapsedTime(previous, now) < TimeSpan.FromSeconds(1)) return false;
        return Interlocked.CompareExchange(ref lastRefusal, now, previous) == previous;
    }
}

/// <summary>The sessions of the connections this node holds.</summary>
public sealed class SessionRegistry
{
    private readonly ConcurrentDictionary<string, ClientSession> sessions = new();

    public ClientSession? Find(string connectionId) => sessions.GetValueOrDefault(connectionId);
    public void Add(ClientSession session) => sessions[session.ConnectionId] = session;
    public ClientSession? Remove(string connectionId) => sessions.TryRemove(connectionId, out var s) ? s : null;
}
