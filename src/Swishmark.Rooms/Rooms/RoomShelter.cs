using System.Collections.Concurrent;

namespace Swishmark.Rooms.Rooms;

/// <summary>
/// Rooms that outlive their grain activation. When a node dies, the cluster deactivates every grain whose
/// directory entry that node held, including rooms that live on this node and are still in full use;
/// such a room is left here, its grain woken again on this node, and the new activation takes the room
/// back as it was. A room nobody takes back within a few tries ends as usual.
/// </summary>
public sealed class RoomShelter(IGrainFactory grains, RoomCensus census, ILogger<RoomShelter> logger)
{
    public sealed record Sheltered(Room Room, string? CreatorAddress);

    private static readonly TimeSpan[] wakeDelays =
        [TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4)];

    private readonly ConcurrentDictionary<string, Sheltered> rooms = new();

    public void Keep(string key, Sheltered room)
    {
        rooms[key] = room;
        _ = WakeAsync(key);
    }

    public Sheltered? Take(string key) => rooms.TryRemove(key, out var room) ? room : null;

    private async Task WakeAsync(string key)
    {
        foreach (var delay in wakeDelays)
        {
            await Task.Delay(delay);
            if (!rooms.ContainsKey(key)) return; // taken back already, by a call of its own
            try
            {
                await grains.GetGrain<IRoomGrain>(key).Wake();
            }
            catch (Exception e) when (e is OrleansException or TimeoutException)
            {
                // The cluster is still settling: try again a little later.
            }
        }
        if (Take(key) is { } lost)
        {
            logger.LogWarning("Room {Room} could not be carried over to a new activation and ends", key);
            if (lost.CreatorAddress is not null) census.Close(lost.CreatorAddress, key);
        }
    }
}
