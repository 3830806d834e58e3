namespace Swishmark.Engine;

/// <summary>
/// The one clock of a running game. The host advances it once per frame with the real frame time; game time
/// is that time multiplied by <see cref="TimeScale"/>, so a scale of 0 freezes everything that waits in game
/// time (the match clock, timed routines, physics) while frames still run and the interface still answers.
/// </summary>
public sealed class GameClock
{
    private float timeScale = 1f;

    /// <summary>Game-time scale; 0 pauses, 1 is normal speed. Never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Game time of the current frame, in seconds (scaled).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real time of the current frame, in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the clock started (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the clock started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Where the clock stands between two frames (the last frame's times included): what a recording starts from.</summary>
    public readonly record struct State(double Time, double UnscaledTime, long FrameCount, float TimeScale, float DeltaTime, float UnscaledDeltaTime);

    /// <summary>The clock as it stands now, between frames.</summary>
    public State Capture() => new(Time, UnscaledTime, FrameCount, timeScale, DeltaTime, UnscaledDeltaTime);

    /// <summary>Puts the clock where <paramref name="state"/> says (a replay, before its first frame).</summary>
    public void Restore(State state)
    {
        Time = state.Time;
        UnscaledTime = state.UnscaledTime;
        FrameCount = state.FrameCount;
        TimeScale = state.TimeScale;
        DeltaTime = state.DeltaTime;
        UnscaledDeltaTime = state.UnscaledDeltaTime;
    }

    /// <summary>Begins a frame that lasted <paramref name="realSeconds"/>.</summary>
    public void BeginFrame(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * timeScale;
        UnscaledTime += realSeconds;
        Time += DeltaTime;
    }
}
