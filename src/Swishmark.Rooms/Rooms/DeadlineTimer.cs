namespace Swishmark.Rooms.Rooms;

/// <summary>
/// One grain timer that fires at a grain's next deadline (a member's time-to-live, a wait running out):
/// moved when the deadline moves, stopped when there is none. Rules keep the deadlines; this only wakes them.
/// </summary>
public static class DeadlineTimer
{
    /// <summary>Points <paramref name="timer"/> at <paramref name="next"/> (now or later), making it on first use.</summary>
    public static void Reschedule(this IGrainBase grain, ref IGrainTimer? timer, DateTimeOffset? next, TimeProvider clock, Func<Task> onDeadline)
    {
        if (next is null)
        {
            timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            return;
        }
        var due = next.Value - clock.GetUtcNow();
        if (due < TimeSpan.Zero) due = TimeSpan.Zero;
        if (timer is null) timer = grain.RegisterGrainTimer(onDeadline, new GrainTimerCreationOptions(due, Timeout.InfiniteTimeSpan));
        else timer.Change(due, Timeout.InfiniteTimeSpan);
    }
}
