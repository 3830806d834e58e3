using System.Threading.Tasks.Sources;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Lanes;

/// <summary>What became of a move offered to a <see cref="LaneQueue"/>.</summary>
public enum LanePost { Queued, Full, Closed }

/// <summary>What the reader of a <see cref="LaneQueue"/> got: the oldest move, a wait for the next, or the end.</summary>
public enum LaneTake { Move, Wait, Closed }

/// <summary>
/// One member's moves on their way out of its lane: a ring of preallocated slots, written by any number
/// of senders and read by the lane's one sender loop. Posting never waits and makes no objects; waiting
/// for the next move reuses one awaitable. A post that wakes the waiting reader runs it on the poster's
/// thread, up to the reader's next wait: the move is written to the socket at once, as a bare relay would,
/// without a hop through the thread pool, and a send the socket cannot take at once still never holds the
/// poster (the reader awaits it on its own). Invariant: at most <c>capacity</c> moves wait, in the order
/// they were posted. The ring starts with a few slots and doubles up to its capacity only when moves pile
/// up: a lane that keeps up, which is nearly every lane, never holds more than those few.
/// </summary>
public sealed class LaneQueue : IValueTaskSource
{
    /// <summary>The slots a ring starts with: a partner's moves rarely wait more than one or two at a time.</summary>
    public const int FirstSlots = 8;

    private readonly int capacity;
    private MoveFrame[] slots;
    private readonly object gate = new();
    private ManualResetValueTaskSourceCore<bool> signal = new() { RunContinuationsAsynchronously = false };
    private int head;
    private int count;
    private bool closed;
    private bool readerWaiting;

    public LaneQueue(int capacity)
    {
        this.capacity = capacity;
        slots = new MoveFrame[Math.Min(capacity, FirstSlots)];
    }

    /// <summary>Slots the ring holds now.</summary>
    public int Slots => Volatile.Read(ref slots).Length;

    /// <summary>Moves waiting to be sent.</summary>
    public int Depth => Volatile.Read(ref count);

    public LanePost Post(in MoveFrame move)
    {
        bool wake;
        lock (gate)
        {
            if (closed) return LanePost.Closed;
            if (count == slots.Length)
            {
                if (slots.Length == capacity) return LanePost.Full;
                Grow();
            }
            slots[(head + count) % slots.Length] = move;
            count++;
            wake = readerWaiting;
            readerWaiting = false;
        }
        if (wake) signal.SetResult(true);
        return LanePost.Queued;
    }

    /// <summary>Doubles the ring (up to the capacity), the waiting moves first in it in their order. Under the lock.</summary>
    private void Grow()
    {
        var larger = new MoveFrame[Math.Min(capacity, slots.Length * 2)];
        for (var i = 0; i < count; i++) larger[i] = slots[(head + i) % slots.Length];
        head = 0;
        Volatile.Write(ref slots, larger);
    }

    /// <summary>
    /// The oldest waiting move; or, when none waits, a wait that completes when one does (or the queue closes);
    /// or, once the queue is closed, the end (what waits then is let go). One lock either way, so a move costs
    /// the reader one turn of the lock and the wait after the last move one more. One reader only.
    /// </summary>
    public LaneTake Take(out MoveFrame move, out ValueTask wait)
    {
        move = default;
        wait = default;
        lock (gate)
        {
            if (closed) return LaneTake.Closed;
            if (count > 0)
            {
                move = slots[head];
                head = (head + 1) % slots.Length;
                count--;
                return LaneTake.Move;
            }
            signal.Reset();
            readerWaiting = true;
            wait = new ValueTask(this, signal.Version);
            return LaneTake.Wait;
        }
    }

    /// <summary>No more moves: posts are refused from now on and the reader is woken to finish.</summary>
    public void Close()
    {
        bool wake;
        lock (gate)
        {
            if (closed) return;
            closed = true;
            count = 0;
            wake = readerWaiting;
            readerWaiting = false;
        }
        if (wake) signal.SetResult(true);
    }

    void IValueTaskSource.GetResult(short token) => signal.GetResult(token);
    ValueTaskSourceStatus IValueTaskSource.GetStatus(short token) => signal.GetStatus(token);
    void IValueTaskSource.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        signal.OnCompleted(continuation, state, token, flags);
}
