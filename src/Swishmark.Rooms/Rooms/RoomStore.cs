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
/// One room grain's way to its stored room (<see cref="RoomStorage"/>). Writes go one at a time, behind the
/// requests that caused them (a request never waits for the store), and a change that comes while one is on
/// its way is written next, as the room is then: so a slow or absent store (Redis away or restarting) slows
/// no room and never fails one. A failure is logged once until the store works again; the room goes on from
/// memory, and its next change is written in full. Used from its grain's turns only, so never from two threads.
/// </summary>
public sealed class RoomStore(IGrainStorage storage, GrainId grain, ILogger logger)
{
    private const string StateName = "room";
    private readonly GrainState<StoredRoom> state = new(new StoredRoom());
    private StoredRoom? next;
    private bool clearNext;
    private Task? draining;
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

    /// <summary>Stores the room as it is now, after what is on its way.</summary>
    public void Write(StoredRoom room)
    {
        (next, clearNext) = (room, false);
        draining ??= Drain();
    }

    /// <summary>The room is over: its stored state goes, after what is on its way.</summary>
    public void Clear()
    {
        (next, clearNext) = (null, true);
        draining ??= Drain();
    }

    /// <summary>Done when everything asked of the store so far has been done (or has failed).</summary>
    public Task Flushed => draining ?? Task.CompletedTask;

    private async Task Drain()
    {
        await Task.Yield(); // after the request that asked, on the grain's own scheduler
        try
        {
            while (next is not null || clearNext)
            {
                if (clearNext)
                {
                    clearNext = false;
                    await ClearOnce();
                }
                else
                {
                    var room = next!;
                    next = null;
                    await WriteOnce(room);
                }
            }
        }
        finally
        {
            draining = null;
        }
    }

    private async Task WriteOnce(StoredRoom room)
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

    private async Task ClearOnce()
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
