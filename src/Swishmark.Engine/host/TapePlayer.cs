using Swishmark.Engine.Input;

namespace Swishmark.Engine.Host;

/// <summary>
/// Plays a recorded tape into a host: for each frame, its events are queued into the devices that applied them,
/// then the host runs the frame with its recorded time. The host must start where the recording started (its
/// clock restored, the same scene loaded): then every frame runs as it ran when it was recorded.
/// </summary>
public sealed class TapePlayer(GameHost host, InputTape tape)
{
    public InputTape Tape { get; } = tape;

    /// <summary>The next frame to play (frames played so far).</summary>
    public int Frame { get; private set; }

    public bool IsDone => Frame >= Tape.FrameCount;

    /// <summary>Plays one frame; false when there is none left.</summary>
    public bool Step()
    {
        if (IsDone) return false;
        foreach (var e in Tape.EventsOf(Frame))
            host.Services.DeviceFor(e.Device)?.Replay(e);
        host.Frame(Tape.SecondsOf(Frame));
        Frame++;
        return true;
    }

    /// <summary>Plays frames until <paramref name="frame"/> frames have been played (or the tape ends).</summary>
    public void PlayTo(int frame)
    {
        while (Frame < frame && Step()) { }
    }

    /// <summary>Plays what is left.</summary>
    public void PlayToEnd() => PlayTo(Tape.FrameCount);
}
