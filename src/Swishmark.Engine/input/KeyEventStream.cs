namespace Swishmark.Engine.Input;

/// <summary>
/// The keys' presses and releases as the windowing library delivers them, kept until the next frame hands them
/// to <see cref="KeyInput"/> in their order. Reading the keyboard's state once a frame would lose a press and
/// release within one frame (a quick tap, a scripted key); this keeps both. Events may arrive on another
/// thread than the frame's, so adding and draining take a lock.
/// </summary>
public sealed class KeyEventStream
{
    private readonly Queue<(GameKey Key, bool Down)> events = new();
    private readonly object gate = new();

    public void Add(GameKey key, bool down)
    {
        lock (gate)
        {
            // A frame that never comes (a stalled window) must not let the queue grow without end.
            if (events.Count < 256) events.Enqueue((key, down));
        }
    }

    /// <summary>Hands every waiting event to <paramref name="keys"/>, in order.</summary>
    public void DrainInto(KeyInput keys)
    {
        lock (gate)
        {
            while (events.TryDequeue(out var e))
            {
                if (e.Down) keys.QueueDown(e.Key);
                else keys.QueueUp(e.Key);
            }
        }
    }

    public int Count
    {
        get { lock (gate) return events.Count; }
    }
}
