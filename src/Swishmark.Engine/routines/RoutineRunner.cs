using System.Collections;

namespace Swishmark.Engine.Routines;

/// <summary>
/// Runs the routines of one scene on the main thread. A started routine runs at once up to its first wait
/// (so a clock whose first tick comes before its first wait shows that tick on the frame it starts).
/// Afterwards each routine resumes once per frame at most, after the components' frame calls, when its wait
/// is over; routines interleave only at their waits. Game-time waits read the scene's clock, so a time scale
/// of 0 holds them.
/// </summary>
public sealed class RoutineRunner(GameClock clock)
{
    // Frame times are floats summed in double; without a little slack, 50 frames of 0.02 s would fall
    // short of one second by a rounding error and a one-second wait would take an extra frame.
    private const double WakeTolerance = 1e-5;

    private readonly List<Routine> active = new();
    private readonly List<Routine> endOfFrame = new();
    private readonly List<Routine> resuming = new();

    public int Count => active.Count + endOfFrame.Count;

    public Routine Start(IEnumerator body, object? owner = null)
    {
        var routine = new Routine(body, owner);
        if (routine.Advance()) Park(routine);
        return routine;
    }

    /// <summary>Ends every routine owned by <paramref name="owner"/>.</summary>
    public void StopOwnedBy(object owner)
    {
        foreach (var r in active) if (ReferenceEquals(r.Owner, owner)) r.Stop();
        foreach (var r in endOfFrame) if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    public void StopAll()
    {
        foreach (var r in active) r.Stop();
        foreach (var r in endOfFrame) r.Stop();
        active.Clear();
        endOfFrame.Clear();
    }

    /// <summary>Resumes the routines whose waits are over; called once per frame after the frame calls.</summary>
    public void ResumeDue(Func<object?, bool> ownerCanRun)
    {
        if (active.Count > 0) Resume(ownerCanRun);
    }

    private void Resume(Func<object?, bool> ownerCanRun)
    {
        // Most frames most routines still wait: those ahead of the first that is due (or done) keep their places
        // where they are, and only the rest of the list is taken out and gone through.
        var first = 0;
        while (first < active.Count && !active[first].IsDone && StillWaits(active[first], ownerCanRun)) first++;
        if (first == active.Count) return;
        resuming.Clear();
        for (var i = first; i < active.Count; i++) resuming.Add(active[i]);
        active.RemoveRange(first, active.Count - first);
        for (var i = 0; i < resuming.Count; i++)
        {
            var routine = resuming[i];
            if (routine.IsDone) continue;
            // The first one taken out is known to be due: its wait is not asked about twice.
            if (i > 0 && StillWaits(routine, ownerCanRun))
            {
                active.Add(routine);
                continue;
            }
            if (routine.Advance()) Park(routine);
        }
        resuming.Clear();
    }

    // Whatever it waits for, a routine resumes at the earliest on the frame after it parked.
    private bool StillWaits(Routine routine, Func<object?, bool> ownerCanRun) =>
        routine.ParkedFrame >= clock.FrameCount || !ownerCanRun(routine.Owner) || !IsDue(routine);

    /// <summary>Resumes the routines waiting for the end of the frame; called after drawing state is final.</summary>
    public void ResumeEndOfFrame(Func<object?, bool> ownerCanRun)
    {
        if (endOfFrame.Count > 0) ResumeAtEndOfFrame(ownerCanRun);
    }

    private void ResumeAtEndOfFrame(Func<object?, bool> ownerCanRun)
    {
        resuming.Clear();
        resuming.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var routine in resuming)
        {
            if (routine.IsDone) continue;
            if (!ownerCanRun(routine.Owner)) { endOfFrame.Add(routine); continue; }
            if (routine.Advance()) Park(routine);
        }
    }

    private void Park(Routine routine)
    {
        routine.ParkedFrame = clock.FrameCount;
        switch (routine.Waiting)
        {
            case WaitSeconds s:
                routine.WakeAt = (s.RealTime ? clock.UnscaledTime : clock.Time) + s.Duration;
                active.Add(routine);
                break;
            case var w when ReferenceEquals(w, Wait.EndOfFrame):
                endOfFrame.Add(routine);
                break;
            default:
                active.Add(routine);
                break;
        }
    }

    private bool IsDue(Routine routine) => routine.Waiting switch
    {
        WaitSeconds s => (s.RealTime ? clock.UnscaledTime : clock.Time) >= routine.WakeAt - WakeTolerance,
        WaitUntil u => u.Condition(),
        _ => true,
    };
}
