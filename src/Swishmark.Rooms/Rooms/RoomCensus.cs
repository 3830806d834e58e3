using Microsoft.Extensions.Options;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rooms;

/// <summary>
/// The rooms this node hosts, in all and per client address, and the node's memory: a new room is
/// refused with its own code when the address or the node has as many as allowed, or when the node's
/// memory is past its budget, long before the process itself is in danger.
/// <para>
/// A room nobody is in holds its address's place only for a few seconds
/// (<see cref="RoomServerSettings.LimitSection.EmptyRoomGraceSeconds"/>): after that, a new room of an address
/// at its cap takes the place of the address's room that has stood empty longest, which ends. So players who
/// share an address (a home or campus network) are never locked out by rooms that only wait for their
/// time-to-live, and no address holds more rooms than its cap.
/// </para>
/// </summary>
public sealed class RoomCensus(IOptions<RoomServerSettings> settings, TimeProvider clock)
{
    private readonly RoomServerSettings.LimitSection limits = settings.Value.Limits;
    private readonly object gate = new();
    // By address, the rooms counted against it: null while someone is in the room, else the moment it was left empty.
    private readonly Dictionary<string, Dictionary<string, long?>> perAddress = new();
    private int total;

    public int Rooms => Volatile.Read(ref total);

    /// <summary>Managed memory in use, in bytes.</summary>
    public static long MemoryInUse => GC.GetTotalMemory(forceFullCollection: false);

    public bool OverMemoryBudget => limits.MemoryBudgetMegabytes > 0 && MemoryInUse > limits.MemoryBudgetMegabytes * 1024L * 1024;

    /// <summary>
    /// Counts a new room of the address, or says why there is no room for it. <paramref name="givesWay"/> is an
    /// empty room of the address that the new one takes the place of: the caller ends it.
    /// </summary>
    public OperationReply? TryOpen(string address, string roomKey, out string? givesWay)
    {
        givesWay = null;
        if (OverMemoryBudget)
            return RoomErrors.Reply(RoomErrors.ServerLowOnMemory, "The server is low on memory and takes no new rooms for now: try again later.");
        if (Interlocked.Increment(ref total) > limits.MaxRooms)
        {
            Interlocked.Decrement(ref total);
            return RoomErrors.Reply(RoomErrors.ServerFull, $"The server holds as many rooms as it can ({limits.MaxRooms}): try again later.");
        }
        lock (gate)
        {
            if (!perAddress.TryGetValue(address, out var rooms)) perAddress[address] = rooms = new(StringComparer.Ordinal);
            if (rooms.Count >= limits.MaxRoomsPerAddress && (givesWay = LongestEmpty(rooms)) is not null) rooms.Remove(givesWay);
            if (rooms.Count >= limits.MaxRoomsPerAddress)
            {
                Interlocked.Decrement(ref total);
                return RoomErrors.Reply(RoomErrors.TooManyRoomsFromAddress,
                    $"Your network address has {limits.MaxRoomsPerAddress} rooms open already: let some end first.");
            }
            rooms[roomKey] = null;
        }
        return null;
    }

    private string? LongestEmpty(Dictionary<string, long?> rooms)
    {
        string? longest = null;
        long since = long.MaxValue;
        foreach (var (key, emptySince) in rooms)
            if (emptySince is { } t && t < since) (longest, since) = (key, t);
        return longest is not null && clock.GetElapsedTime(since).TotalSeconds >= limits.EmptyRoomGraceSeconds ? longest : null;
    }

    /// <summary>
    /// Counts a room this node takes up from the store (its node was lost or restarted), whatever the caps:
    /// it is a room in use, and refusing it would end it under its players.
    /// </summary>
    public void Adopt(string address, string roomKey)
    {
        Interlocked.Increment(ref total);
        Occupied(address, roomKey);
    }

    /// <summary>Nobody is in the room any more; from now on it may give way to a new room of its address.</summary>
    public void Emptied(string address, string roomKey)
    {
        lock (gate)
            if (perAddress.TryGetValue(address, out var rooms) && rooms.TryGetValue(roomKey, out var since) && since is null)
                rooms[roomKey] = clock.GetTimestamp();
    }

    /// <summary>Someone is in the room again: it counts against its address as a room in use, even one that had given way.</summary>
    public void Occupied(string address, string roomKey)
    {
        lock (gate)
        {
            if (!perAddress.TryGetValue(address, out var rooms)) perAddress[address] = rooms = new(StringComparer.Ordinal);
            rooms[roomKey] = null;
        }
    }

    /// <summary>A room counted by <see cref="TryOpen"/> has ended.</summary>
    public void Close(string address, string roomKey)
    {
        Interlocked.Decrement(ref total);
        lock (gate)
        {
            if (!perAddress.TryGetValue(address, out var rooms)) return;
            rooms.Remove(roomKey);
            if (rooms.Count == 0) perAddress.Remove(address);
        }
    }
}
