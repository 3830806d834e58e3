using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Rooms;

/// <summary>
/// Keeps the latest transform of each owned object and lets them go at a fixed rate, however often the
/// game offers them: the game may offer every frame, the network carries about twenty a second.
/// </summary>
public sealed class TransformSender(double perSecond, TimeProvider clock)
{
    private readonly Dictionary<int, TransformUpdate> latest = new();
    private readonly long interval = (long)(clock.TimestampFrequency / perSecond);
    private long nextDue;

    public void Offer(TransformUpdate update) => latest[update.Id] = update;

    public void Clear() => latest.Clear();

    /// <summary>The updates to send now: the latest of each object once the interval has passed, else none.</summary>
    public IReadOnlyCollection<TransformUpdate> TakeDue()
    {
        if (latest.Count == 0) return [];
        var now = clock.GetTimestamp();
        if (now < nextDue) return [];
        // Keep the cadence rather than restart it at each send: frames rarely land exactly on the interval,
        // and restarting would lose up to a frame each time. After a pause, start afresh instead of bursting.
        nextDue = nextDue + interval > now ? nextDue + interval : now + interval;
        var due = latest.Values.ToArray();
        latest.Clear();
        return due;
    }
}
