using System.Collections;

namespace Swishmark.Platform.Routines;

/// <summary>A running routine; <see cref="Stop"/> ends it at its current wait.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(IEnumerator body, object? owner)
    {
        stack.Push(body);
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
        stack.Clear();
    }

    /// <summary>Runs the routine until its next wait; returns false when it has ended.</summary>
    internal bool Advance()
    {
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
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
