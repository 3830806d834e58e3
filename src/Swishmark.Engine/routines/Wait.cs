namespace Swishmark.Engine.Routines;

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
    public static WaitSeconds Seconds(float seconds) => WaitSeconds.Of(seconds, realTime: false);

    /// <summary>Waits <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static WaitSeconds RealSeconds(float seconds) => WaitSeconds.Of(seconds, realTime: true);

    /// <summary>Waits until <paramref name="condition"/> holds, testing once per frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    private sealed class NextFrameWait : Wait;
    private sealed class EndOfFrameWait : Wait;
}

public sealed class WaitSeconds(float seconds, bool realTime) : Wait
{
    // A wait holds no state of the routine waiting on it, so one instance per duration serves every routine:
    // a match's clock ticking once a second then makes no garbage. The few durations a game uses are kept;
    // past the limit (durations computed at run time) each wait is its own object again.
    private const int MaxShared = 128;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(float, bool), WaitSeconds> Shared = new();

    public float Duration { get; } = seconds;
    public bool RealTime { get; } = realTime;

    internal static WaitSeconds Of(float seconds, bool realTime)
    {
        if (Shared.TryGetValue((seconds, realTime), out var wait)) return wait;
        wait = new WaitSeconds(seconds, realTime);
        return Shared.Count < MaxShared ? Shared.GetOrAdd((seconds, realTime), wait) : wait;
    }
}

public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
