namespace Swishmark.Online.Match;

public enum RematchState
{
    /// <summary>Nobody has asked yet.</summary>
    Open,
    /// <summary>This player asked; the other has not (yet).</summary>
    Asked,
    /// <summary>The other player asked; this one has not (yet).</summary>
    Offered,
    /// <summary>Both asked within the time: a new match in the same room.</summary>
    Agreed,
    /// <summary>The other player left before both had asked.</summary>
    OpponentLeft,
    /// <summary>The time ran out before both had asked.</summary>
    TimedOut,
}

/// <summary>
/// The rematch after an online match, without any transport or clock of its own: both players must ask
/// within <see cref="LimitSeconds"/> of the first request. Invariant: once it is agreed, left or timed out it
/// stays so, and nothing is charged unless it is agreed (the caller charges on <see cref="RematchState.Agreed"/>).
/// </summary>
public sealed class Rematch(double limitSeconds)
{
    private double? firstAsk;
    private bool mine, theirs;

    public double LimitSeconds { get; } = limitSeconds;

    public RematchState State { get; private set; } = RematchState.Open;

    public bool IsOver => State is RematchState.Agreed or RematchState.OpponentLeft or RematchState.TimedOut;

    /// <summary>This player asks; says whether that changed anything (a second press does not).</summary>
    public bool Ask(double now) => Note(now, ref mine);

    /// <summary>The other player's request arrived.</summary>
    public bool OtherAsked(double now) => Note(now, ref theirs);

    public void OtherLeft()
    {
        if (!IsOver) State = RematchState.OpponentLeft;
    }

    /// <summary>Seconds left to agree, while someone has asked.</summary>
    public double SecondsLeft(double now) => firstAsk is { } first ? Math.Max(0, first + LimitSeconds - now) : LimitSeconds;

    public void Tick(double now)
    {
        if (!IsOver && firstAsk is { } first && now - first >= LimitSeconds) State = RematchState.TimedOut;
    }

    private bool Note(double now, ref bool who)
    {
        Tick(now);
        if (IsOver || who) return false;
        who = true;
        firstAsk ??= now;
        State = mine && theirs ? RematchState.Agreed : mine ? RematchState.Asked : RematchState.Offered;
        return true;
    }
}
