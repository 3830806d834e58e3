using Orleans.Storage;

namespace Swishmark.Rooms.Rooms;

/// <summary>What a room grain stores: the room's rules as plain data, and the client address it counts against.</summary>
[GenerateSerializer]
public sealed class StoredRoom
{
    [Id(0)] public RoomRecord? Room { get; set; }
    [Id(1)] public string? CreatorAddress { get; set; }
}

/// <summary>
/// One room grain's way to its stored room (<see cref="RoomStorage"/>). A store that fails (Redis away or
/// restarting) never fails the room: that is logged once until it works again, the room goes on from memory,
/// and its next change is written in full.
/// </summary>
public sealed class RoomStore(IGrainStorage storage, GrainId grain, ILogger logger)
{
    private const string StateName = "room";
    private readonly GrainState<StoredRoom> state = new(new StoredRoom());
    private bool failing;

    /// <summary>The stored room, or null when there is none or the store cannot be read.</summary>
    public async Task<StoredRoom?> ReadAsync()
    {
        try
        {
            await storage.ReadStateAsync(StateName, grain, state);
            Worked();
            return state.RecordExists ? state.State : null;
        }
        catch (Exception e) // the store is outside the node: whatever it throws
        {
            Failed("read", e);
            return null;
        }
    }

    public async Task WriteAsync(StoredRoom room)
    {
        try
        {
            state.State = room;
            try
            {
                await storage.WriteStateAsync(StateName, grain, state);
            }
            catch (InconsistentStateException)
            {
                // Written meanwhile by an activation that is gone (its node was lost between its write and ours, or our
                // read failed): this activation holds the room now, so it takes the stored version and writes over it.
                await storage.ReadStateAsync(StateName, grain, state);
                state.State = room;
                await storage.WriteStateAsync(StateName, grain, state);
            }
            Worked();
        }
        catch (Exception e) // the store is outside the node: whatever it throws
        {
            Failed("write", e);
        }
    }

    public async Task ClearAsync()
    {
        try
        {
            await storage.ClearStateAsync(StateName, grain, state);
            Worked();
        }
        catch (Exception e) // the store is outside the node: whatever it throws
        {
            Failed("clear", e);
        }
    }

    private void Failed(string what, Exception e)
    {
        if (failing) return;
        failing = true;
        logger.LogWarning("Room {Room}: the room store could not {What} it ({Error}); the room goes on from memory", grain, what, e.Message);
    }

    private void Worked()
    {
        if (!failing) return;
        failing = false;
        logger.LogInformation("Room {Room}: the room store works again", grain);
    }
}
