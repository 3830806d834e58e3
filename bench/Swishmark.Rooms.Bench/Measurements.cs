namespace Swishmark.Rooms.Bench;

/// <summary>Counts and round trips, recorded only while the measurement window is open.</summary>
public sealed class Measurements
{
    private long sent, received, refused, failed;
    private volatile bool open;

    public LatencyHistogram RoundTrips { get; } = new();

    public void Open() => open = true;

    /// <summary>Starts the counts and round trips afresh, for the next window. Only while closed.</summary>
    public void Reset()
    {
        Interlocked.Exchange(ref sent, 0);
        Interlocked.Exchange(ref received, 0);
        Interlocked.Exchange(ref refused, 0);
        Interlocked.Exchange(ref failed, 0);
        RoundTrips.Clear();
    }

    public void Close() => open = false;

    public void Sent() { if (open) Interlocked.Increment(ref sent); }
    public void Received() { if (open) Interlocked.Increment(ref received); }
    public void Refused() => Interlocked.Increment(ref refused);
    public void Failed() => Interlocked.Increment(ref failed);
    public void RoundTrip(TimeSpan elapsed) { if (open) RoundTrips.Add(elapsed); }

    public long SentCount => Interlocked.Read(ref sent);
    public long ReceivedCount => Interlocked.Read(ref received);
    public long RefusedCount => Interlocked.Read(ref refused);
    public long FailedCount => Interlocked.Read(ref failed);
}
