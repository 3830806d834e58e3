using Swishmark.Rooms.Connections;
using Swishmark.Rooms.Rooms;

namespace Swishmark.Rooms.Hosting;

/// <summary>
/// Gives the memory a load took back to the system once the load has gone. The collector returns memory only when
/// it collects the oldest generation, which an idle node, allocating next to nothing, hardly ever does: after a busy
/// evening the node would keep its peak for good. So when the node's load (its connections and rooms) has fallen
/// to half its peak or less, a full, compacting collection in the collector's aggressive mode hands back what the
/// node no longer needs. What the players left behind goes over the next minutes (a dropped member's place is kept
/// for its time-to-live, an empty room for its own), so while the load stays that low the collection is run again
/// every <see cref="Again"/> for <see cref="Settling"/>; a node under load again is left alone (a full collection
/// pauses it), and its peak then starts afresh.
/// </summary>
public sealed class MemoryTrim(SessionRegistry sessions, RoomCensus census, TimeProvider clock, ILogger<MemoryTrim> logger) : BackgroundService
{
    private static readonly TimeSpan every = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan Again = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan Settling = TimeSpan.FromMinutes(5);

    /// <summary>Below this a load is too small to be worth a full collection.</summary>
    public const int SmallestLoad = 100;

    private int peak;
    private long? fellAt, trimmedAt;

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(every, clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping))
                if (Due(sessions.Count + census.Rooms)) Collect();
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Looks at the load once: whether a collection is due now.</summary>
    public bool Due(int load)
    {
        var now = clock.GetTimestamp();
        if (fellAt is { } fell)
        {
            var settled = load <= peak / 2 && clock.GetElapsedTime(fell, now) < Settling;
            if (!settled)
            {
                (fellAt, trimmedAt, peak) = (null, null, load); // busy again, or settled for good: a new peak from here
                return false;
            }
            if (clock.GetElapsedTime(trimmedAt!.Value, now) < Again) return false;
            trimmedAt = now;
            return true;
        }
        peak = Math.Max(peak, load);
        if (peak < SmallestLoad || load > peak / 2) return false;
        (fellAt, trimmedAt) = (now, now);
        logger.LogInformation("The load fell from {Peak} to {Load} connections and rooms: giving back the memory it took", peak, load);
        return true;
    }

    private void Collect()
    {
        var before = Environment.WorkingSet;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        logger.LogDebug("Gave back {Megabytes} MB", (before - Environment.WorkingSet) / (1024 * 1024));
    }
}
