namespace Swishmark.Platform.Routines;

/// <summary>
/// What a routine yields. Yielding null (or <see cref="NextFrame"/>) waits until the next frame; a
/// <see cref="WaitSeconds"/> waits for game time; yielding another <see cref="System.Collections.IEnumerator"/>
/// runs it to its end first.
/// </summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new NextFrameWait();
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Waits <paramref name="seconds"/> of game time (frozen while the time scale is 0).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realTime: false);

    /// <summary>Waits <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, realTime: true);

    /// <summary>Waits until <paramref name="condition"/> holds, testing once per frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    private sealed class NextFrameWait : Wait;
    private sealed class EndOfFrameWait : Wait;
}

public sealed class WaitSeconds(float seconds, bool realTime) : Wait
{
    public float Duration { get; } = seconds;
    public bool RealTime { get; } = realTime;
}

public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
