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
/// they were posted.
/// </summary>
public sealed class LaneQueue : IValueTaskSource
{
    private readonly MoveFrame[] slots;
    private readonly object gate = new();
    private ManualResetValueTaskSourceCore<bool> signal = new() { RunContinuationsAsynchronously = false };
    private int head;
    private int count;
    private bool closed;
    private bool readerWaiting;

    public LaneQueue(int capacity) => slots = new MoveFrame[capacity];

    /// <summary>Moves waiting to be sent.</summary>
    public int Depth => Volatile.Read(ref count);

    public LanePost Post(in MoveFrame move)
    {
        bool wake;
        lock (gate)
        {
            if (closed) return LanePost.Closed;
            if (count == slots.Length) return LanePost.Full;
            slots[(head + count) % slots.Length] = move;
            count++;
            wake = readerWaiting;
            readerWaiting = false;
        }
        if (wake) signal.SetResult(true);
        return LanePost.Queued;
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
