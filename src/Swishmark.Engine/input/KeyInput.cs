namespace Swishmark.Engine.Input;

/// <summary>The keys the game itself answers to; the window maps the device's keys onto them.</summary>
public enum GameKey
{
    /// <summary>Esc on the desktop, the back button on a phone: closes the top panel, pauses or resumes a match.</summary>
    Back,
}

/// <summary>
/// Key presses for the game, queued by the device (or a test) and seen for one frame. A press is meant for
/// one listener: the first that takes it with <see cref="TryTake"/> gets it, so Esc that closes a panel does
/// not also pause the match under it.
/// </summary>
public sealed class KeyInput : IRecordedDevice
{
    private readonly Queue<GameKey> queued = new();
    private readonly HashSet<GameKey> pressed = new();

    public void Queue(GameKey key) => queued.Enqueue(key);

    /// <summary>Where the presses applied are reported while a recording is on (the services' recorder).</summary>
    public InputRecorder? Recorder { get; set; }

    public InputDevice Device => InputDevice.Keys;

    public void Replay(in InputEvent e) => queued.Enqueue((GameKey)e.Code);

    /// <summary>A key event is a press (kind 0) of one of the game's keys.</summary>
    public static bool IsValid(in InputEvent e) => e.Kind == 0 && Enum.IsDefined((GameKey)e.Code) && e.Value == default;

    /// <summary>Applies the queued presses; called by the host at the start of every frame.</summary>
    public void BeginFrame()
    {
        pressed.Clear();
        while (queued.TryDequeue(out var key))
        {
            Recorder?.Record(new InputEvent(InputDevice.Keys, 0, (byte)key, default));
            pressed.Add(key);
        }
    }

    /// <summary>Whether <paramref name="key"/> went down this frame and nobody has taken it yet.</summary>
    public bool WentDown(GameKey key) => pressed.Contains(key);

    /// <summary>Takes this frame's press of <paramref name="key"/>; true once per press.</summary>
    public bool TryTake(GameKey key) => pressed.Remove(key);
}
