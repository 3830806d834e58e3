using System.Collections.Concurrent;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// What one client address may do on this node, whatever number of connections it spreads it over:
/// how many connections it holds, how fast it opens them, and how fast it creates rooms.
/// </summary>
public sealed class AddressLimits(RoomServerSettings.LimitSection limits, TimeProvider clock)
{
    private sealed class Usage(RoomServerSettings.LimitSection limits, TimeProvider clock)
    {
        public int Connections;
        public readonly TokenBucket NewConnections = new(limits.ConnectionBurstPerAddress, limits.ConnectionsPerSecondPerAddress, clock);
        public readonly TokenBucket NewRooms = new(limits.RoomCreationBurstPerAddress, limits.RoomCreationsPerSecondPerAddress, clock);
        public long LastUsed;
    }

    // Past this many addresses, those with no connection left are forgotten (their rates start afresh).
    private const int AddressesBeforePruning = 50_000;
    private readonly ConcurrentDictionary<string, Usage> usage = new();

    /// <summary>Counts a new connection of the address; a refused one is counted too, until it ends.</summary>
    public OperationReply? Connect(string address)
    {
        var entry = Touch(address);
        var held = Interlocked.Increment(ref entry.Connections);
        if (held > limits.MaxConnectionsPerAddress)
            return RoomErrors.Reply(RoomErrors.TooManyConnections,
                $"Your network address holds {limits.MaxConnectionsPerAddress} connections already: close some first.");
        if (!entry.NewConnections.TryTake())
            return RoomErrors.Reply(RoomErrors.TooManyConnections, "Your network address opens connections too fast: wait a moment and try again.");
        return null;
    }

    public void Disconnect(string address)
    {
        if (usage.TryGetValue(address, out var entry)) Interlocked.Decrement(ref entry.Connections);
        if (usage.Count > AddressesBeforePruning)
            foreach (var (key, value) in usage)
                if (Volatile.Read(ref value.Connections) <= 0) usage.TryRemove(key, out _);
    }

    /// <summary>
    /// Counts a socket that is not yet a connection of anyone's (a move lane before its ticket) among the address's
    /// connections while it waits; false, counting nothing, when the address holds its most already. Its member's
    /// hub connection is what counts once it is let in, so <see cref="Release"/> it then, or when it is turned away.
    /// </summary>
    public bool TryHold(string address)
    {
        var entry = Touch(address);
        if (Interlocked.Increment(ref entry.Connections) <= limits.MaxConnectionsPerAddress) return true;
        Interlocked.Decrement(ref entry.Connections);
        return false;
    }

    /// <summary>Ends what <see cref="TryHold"/> counted.</summary>
    public void Release(string address) => Disconnect(address);

    /// <summary>Whether the address may create a room now.</summary>
    public bool MayCreateRoom(string address) => Touch(address).NewRooms.TryTake();

    private Usage Touch(string address)
    {
        var entry = usage.GetOrAdd(address, _ => new Usage(limits, clock));
        Volatile.Write(ref entry.LastUsed, clock.GetTimestamp());
        return entry;
    }
}
