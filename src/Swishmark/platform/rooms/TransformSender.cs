using Swishmark.Rooms.Protocol;

namespace Swishmark.Platform.Rooms;

/// <summary>
/// Keeps the latest transform of each owned object and lets them go at a fixed rate, however often the
/// game offers them: the game may offer every frame, the network carries about twenty a second.
/// </summary>
public sealed class TransformSender(double perSecond, TimeProvider clock)
{
    private readonly Dictionary<int, TransformUpdate> latest = new();
    private long lastSent;

    public void Offer(TransformUpdate update) => latest[update.Id] = update;

    public void Clear() => latest.Clear();

    /// <summary>The updates to send now: the latest of each object once the interval has passed, else none.</summary>
    public IReadOnlyCollection<TransformUpdate> TakeDue()
    {
        if (latest.Count == 0) return [];
        var now = clock.GetTimestamp();
        if (lastSent != 0 && clock.GetElapsedTime(lastSent, now).TotalSeconds < 1 / perSecond) return [];
        lastSent = now;
        var due = latest.Values.ToArray();
        latest.Clear();
        return due;
    }
}
