namespace Swishmark.Rooms.Connections;

/// <summary>Allows a burst of actions, then a steady rate; thread-safe, driven by the given clock.</summary>
public sealed class TokenBucket(int burst, double perSecond, TimeProvider clock)
{
    private readonly object gate = new();
    private double tokens = burst;
    private long last = clock.GetTimestamp();

    public bool TryTake()
    {
        lock (gate)
        {
            var now = clock.GetTimestamp();
            tokens = Math.Min(burst, tokens + clock.GetElapsedTime(last, now).TotalSeconds * perSecond);
            last = now;
            if (tokens < 1) return false;
            tokens -= 1;
            return true;
        }
    }
}
