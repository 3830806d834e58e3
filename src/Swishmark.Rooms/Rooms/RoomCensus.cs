using System.Collections.Concurrent;
using Microsoft.Extensions.Options;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rooms;

/// <summary>
/// The rooms this node hosts, in all and per client address, and the node's memory: a new room is
/// refused with its own code when the address or the node has as many as allowed, or when the node's
/// memory is past its budget, long before the process itself is in danger.
/// </summary>
public sealed class RoomCensus(IOptions<RoomServerSettings> settings)
{
    private readonly RoomServerSettings.LimitSection limits = settings.Value.Limits;
    private readonly ConcurrentDictionary<string, int> perAddress = new();
    private int total;

    public int Rooms => Volatile.Read(ref total);

    /// <summary>Managed memory in use, in bytes.</summary>
    public static long MemoryInUse => GC.GetTotalMemory(forceFullCollection: false);

    public bool OverMemoryBudget => limits.MemoryBudgetMegabytes > 0 && MemoryInUse > limits.MemoryBudgetMegabytes * 1024L * 1024;

    /// <summary>Counts a new room of the address, or says why there is no room for it.</summary>
    public OperationReply? TryOpen(string address)
    {
        if (OverMemoryBudget)
            return RoomErrors.Reply(RoomErrors.ServerLowOnMemory, "The server is low on memory and takes no new rooms for now: try again later.");
        if (Interlocked.Increment(ref total) > limits.MaxRooms)
        {
            Interlocked.Decrement(ref total);
            return RoomErrors.Reply(RoomErrors.ServerFull, $"The server holds as many rooms as it can ({limits.MaxRooms}): try again later.");
        }
        var mine = perAddress.AddOrUpdate(address, 1, (_, n) => n + 1);
        if (mine > limits.MaxRoomsPerAddress)
        {
            Close(address);
            return RoomErrors.Reply(RoomErrors.TooManyRoomsFromAddress,
                $"Your network address has {limits.MaxRoomsPerAddress} rooms open already: let some end first.");
        }
        return null;
    }

    /// <summary>A room counted by <see cref="TryOpen"/> has ended.</summary>
    public void Close(string address)
    {
        Interlocked.Decrement(ref total);
        while (perAddress.TryGetValue(address, out var n))
        {
            if (n <= 1 ? perAddress.TryRemove(new KeyValuePair<string, int>(address, n)) : perAddress.TryUpdate(address, n - 1, n)) return;
        }
    }
}
