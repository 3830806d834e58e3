using System.Collections;

namespace Swishmark.Engine.Routines;

/// <summary>A running routine; <see cref="Stop"/> ends it at its current wait.</summary>
public sealed class Routine
{
    // The running body, and the bodies it is nested in (made only when a routine yields another, which few do).
    private IEnumerator? top;
    private Stack<IEnumerator>? outer;

    internal Routine(IEnumerator body, object? owner)
    {
        top = body;
        Owner = owner;
    }

    /// <summary>The component (or other object) whose life bounds the routine.</summary>
    public object? Owner { get; }

    public bool IsDone { get; private set; }

    internal Wait? Waiting { get; set; }
    internal double WakeAt { get; set; }
    internal long ParkedFrame { get; set; }

    public void Stop()
    {
        IsDone = true;
        top = null;
        outer?.Clear();
    }

    /// <summary>Runs the routine until its next wait; returns false when it has ended.</summary>
    internal bool Advance()
    {
        while (!IsDone && top is not null)
        {
            if (!top.MoveNext())
            {
                top = outer is { Count: > 0 } ? outer.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    (outer ??= new Stack<IEnumerator>()).Push(top);
                    top = nested;
                    continue;
                case Wait wait:
                    Waiting = wait;
                    return true;
                default: // null or anything else: next frame
                    Waiting = Wait.NextFrame;
                    return true;
            }
        }
        IsDone = true;
        return false;
    }
}
