using System.Numerics;

namespace Swishmark.Engine.Input;

/// <summary>
/// The primary pointer's events as the windowing library delivers them (press, move, release, in window
/// pixels; and the wheel's turns), kept until the next frame hands them to <see cref="PointerInput"/> in their order. Reading the
/// mouse's state once a frame would lose a press and a release that land within one frame (a quick click,
/// a touchpad's tap); this keeps both. Events may arrive on another thread than the frame's, so adding and
/// draining take a lock; the buffer is a fixed ring (no allocation per event), and runs of moves are merged.
/// </summary>
public sealed class PointerEventStream
{
    public enum Kind : byte { Down, Move, Up, Wheel }

    private readonly (Kind Kind, Vector2 Position)[] ring;
    private readonly object gate = new();
    private int start;
    private int count;

    public PointerEventStream(int capacity = 256) => ring = new (Kind, Vector2)[capacity];

    public void Add(Kind kind, Vector2 windowPosition)
    {
        lock (gate)
        {
            if (kind == Kind.Move && count > 0)
            {
                ref var last = ref ring[(start + count - 1) % ring.Length];
                if (last.Kind == Kind.Move) { last.Position = windowPosition; return; }
            }
            if (count == ring.Length)
            {
                // Nobody drained for a long time (a stalled frame): drop the oldest move, or else the oldest event.
                var dropped = false;
                for (var i = 0; i < count && !dropped; i++)
                    if (ring[(start + i) % ring.Length].Kind == Kind.Move) { RemoveAt(i); dropped = true; }
                if (!dropped) { start = (start + 1) % ring.Length; count--; }
            }
            ring[(start + count) % ring.Length] = (kind, windowPosition);
            count++;
        }
    }

    /// <summary>Hands every waiting event to <paramref name="pointer"/>, in order, mapped into the virtual screen.</summary>
    public void DrainInto(PointerInput pointer, in ScreenMapping mapping)
    {
        lock (gate)
        {
            for (var i = 0; i < count; i++)
            {
                var (kind, position) = ring[(start + i) % ring.Length];
                if (kind == Kind.Wheel)
                {
                    // The wheel's notches are in its Y, not a place.
                    pointer.QueueWheel(position.Y);
                    continue;
                }
                var at = mapping.ToVirtual(position);
                switch (kind)
                {
                    case Kind.Down: pointer.QueueDown(at); break;
                    case Kind.Up: pointer.QueueUp(at); break;
                    default: pointer.QueueMove(at); break;
                }
            }
            start = 0;
            count = 0;
        }
    }

    /// <summary>Forgets the waiting events (nobody reads the pointer).</summary>
    public void Clear()
    {
        lock (gate) { start = 0; count = 0; }
    }

    public int Count
    {
        get { lock (gate) return count; }
    }

    private void RemoveAt(int index)
    {
        for (var i = index; i < count - 1; i++) ring[(start + i) % ring.Length] = ring[(start + i + 1) % ring.Length];
        count--;
    }
}

/// <summary>Where the virtual screen sits in the window: window pixels to virtual screen pixels.</summary>
public readonly record struct ScreenMapping(float OffsetX, float OffsetY, float ScaleX, float ScaleY)
{
    public static ScreenMapping Identity { get; } = new(0, 0, 1, 1);

    public Vector2 ToVirtual(Vector2 window) => new((window.X - OffsetX) * ScaleX, (window.Y - OffsetY) * ScaleY);
}
