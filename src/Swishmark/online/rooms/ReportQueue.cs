namespace Swishmark.Online.Rooms;

/// <summary>
/// Reports posted from any thread, run in order on the thread that drains the queue. While a room is
/// being entered, the room's own events are held back until the answer that opens it has been posted,
/// since the two travel separate paths and may cross.
/// </summary>
public sealed class ReportQueue
{
    private readonly object gate = new();
    private readonly Queue<Action> ready = new();
    private List<Action>? held;

    public void Post(Action report)
    {
        lock (gate) ready.Enqueue(report);
    }

    /// <summary>From now on room events wait until <see cref="Release"/>.</summary>
    public void HoldRoomEvents()
    {
        lock (gate) held ??= new List<Action>();
    }

    public void PostRoomEvent(Action report)
    {
        lock (gate)
        {
            if (held is not null) held.Add(report);
            else ready.Enqueue(report);
        }
    }

    /// <summary>Posts the answer, then the room events that came in while waiting for it.</summary>
    public void Release(Action answer)
    {
        lock (gate)
        {
            ready.Enqueue(answer);
            foreach (var report in held ?? []) ready.Enqueue(report);
            held = null;
        }
    }

    /// <summary>Runs what is queued now; reports posted meanwhile wait for the next call.</summary>
    public void Drain()
    {
        Action[] batch;
        lock (gate)
        {
            if (ready.Count == 0) return;
            batch = ready.ToArray();
            ready.Clear();
        }
        foreach (var report in batch) report();
    }
}
