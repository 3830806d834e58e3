namespace Swishmark.Engine.Input;

/// <summary>The keys the game answers to; the window maps the device's keys onto them.</summary>
public enum GameKey
{
    /// <summary>Esc on the desktop, the back button on a phone: closes the top panel, pauses or resumes a match.</summary>
    Back,
    Enter,
    Space,
    Tab,
    /// <summary>Either Shift key (held with Tab, it moves the focus backwards).</summary>
    Shift,
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// The keyboard for the game: key presses and releases and typed text, queued by the device (or a test) in
/// the order they happened and applied at the start of the next frame, so a press and a release within one
/// frame are both seen. A press is meant for one listener: the first that takes it with <see cref="TryTake"/>
/// gets it, so Esc that closes a panel does not also pause the match under it. Held keys stay held across
/// frames until their release is queued.
/// </summary>
public sealed class KeyInput : IRecordedDevice
{
    // The numbers its events are recorded with. A tap (a press and its release at once) is how keys were
    // recorded before releases were; a key held when a recording begins is held from its first frame, not pressed.
    private enum Kind : byte { Tap, Down, Up, HeldAtStart, Text, Paste }

    private readonly Queue<(Kind Kind, GameKey Key, string? Text)> queued = new();
    private readonly List<(string Text, bool Pasted)> typed = new();
    private uint held, pressed, released;
    // For each key that went down this frame, the keys held at that moment (Shift with Tab, say, both in one frame).
    private readonly uint[] heldAtPress = new uint[32];

    /// <summary>A press and release in one (a tap).</summary>
    public void Queue(GameKey key)
    {
        QueueDown(key);
        QueueUp(key);
    }

    public void QueueDown(GameKey key) => queued.Enqueue((Kind.Down, key, null));
    public void QueueUp(GameKey key) => queued.Enqueue((Kind.Up, key, null));

    /// <summary>Characters the keyboard typed (backspace is '\b'; a line break or '\r' ends an edit).</summary>
    public void QueueText(string text) => queued.Enqueue((Kind.Text, default, text));

    /// <summary>Text pasted from the clipboard (the paste key): the field being typed in keeps what it allows of it.</summary>
    public void QueuePaste(string text) => queued.Enqueue((Kind.Paste, default, text));

    /// <summary>Where the presses and releases applied are reported while a recording is on (the services' recorder).</summary>
    public InputRecorder? Recorder { get; set; }

    public InputDevice Device => InputDevice.Keys;

    // The tape the keys held at its start were reported to: a recording that begins reports them once.
    private InputTape? toldHeld;

    public void Replay(in InputEvent e)
    {
        var key = (GameKey)e.Code;
        switch ((Kind)e.Kind)
        {
            case Kind.Tap:
                QueueDown(key);
                QueueUp(key);
                break;
            case Kind.Down or Kind.Up or Kind.HeldAtStart:
                queued.Enqueue(((Kind)e.Kind, key, null));
                break;
        }
    }

    /// <summary>
    /// A key event is a tap, a press, a release, or a key already held when the recording began, of one of the
    /// game's keys. Typed text is not recorded: no match takes any, and a replay travels (pasted text stays home).
    /// </summary>
    public static bool IsValid(in InputEvent e) =>
        e.Kind is (byte)Kind.Tap or (byte)Kind.Down or (byte)Kind.Up or (byte)Kind.HeldAtStart
        && Enum.IsDefined((GameKey)e.Code) && e.Value == default;

    /// <summary>Applies the queued events; called by the host at the start of every frame.</summary>
    public void BeginFrame()
    {
        pressed = 0;
        released = 0;
        typed.Clear();
        ReportHeldAtStart();
        while (queued.TryDequeue(out var e))
        {
            var bit = 1u << (int)e.Key;
            switch (e.Kind)
            {
                case Kind.Down when (held & bit) == 0:
                    Report(Kind.Down, e.Key);
                    heldAtPress[(int)e.Key] = held;
                    held |= bit;
                    pressed |= bit;
                    break;
                case Kind.Up when (held & bit) != 0:
                    Report(Kind.Up, e.Key);
                    held &= ~bit;
                    released |= bit;
                    break;
                case Kind.HeldAtStart when (held & bit) == 0:
                    Report(Kind.HeldAtStart, e.Key);
                    held |= bit;
                    break;
                case Kind.Text or Kind.Paste when e.Text is { Length: > 0 } text:
                    typed.Add((text, e.Kind == Kind.Paste));
                    break;
            }
        }
        pressedThisFrame = pressed;
        AnyWentDown = pressed != 0 || typed.Count > 0;
    }

    /// <summary>Whether <paramref name="key"/> went down this frame and nobody has taken it yet.</summary>
    public bool WentDown(GameKey key) => (pressed & (1u << (int)key)) != 0;

    /// <summary>Takes this frame's press of <paramref name="key"/>; true once per press.</summary>
    public bool TryTake(GameKey key)
    {
        var bit = 1u << (int)key;
        if ((pressed & bit) == 0) return false;
        pressed &= ~bit;
        return true;
    }

    /// <summary>
    /// Whether <paramref name="key"/> went down this frame (taken or not) while <paramref name="modifier"/> was
    /// held: Shift+Tab, however quickly both were pressed and let go.
    /// </summary>
    public bool WentDownWith(GameKey key, GameKey modifier)
        => (pressedThisFrame & (1u << (int)key)) != 0 && (heldAtPress[(int)key] & (1u << (int)modifier)) != 0;

    private uint pressedThisFrame;

    /// <summary>Whether <paramref name="key"/> is down after this frame's events.</summary>
    public bool IsHeld(GameKey key) => (held & (1u << (int)key)) != 0;

    /// <summary>Whether <paramref name="key"/> came up this frame.</summary>
    public bool CameUp(GameKey key) => (released & (1u << (int)key)) != 0;

    /// <summary>Whether any key went down (or text was typed) this frame, taken or not: the keyboard is in use.</summary>
    public bool AnyWentDown { get; private set; }

    /// <summary>What was typed and pasted this frame, in order; empty on most frames.</summary>
    public IReadOnlyList<(string Text, bool Pasted)> Typed => typed;

    private void Report(Kind kind, GameKey key) => Recorder?.Record(new InputEvent(InputDevice.Keys, (byte)kind, (byte)key, default));

    /// <summary>
    /// On the first frame of a recording, the keys held already (an arrow held from the menu steers the first
    /// throw): played back from that frame, they are held as they were.
    /// </summary>
    private void ReportHeldAtStart()
    {
        if (Recorder?.Tape is not { } tape || ReferenceEquals(tape, toldHeld)) return;
        toldHeld = tape;
        for (var key = 0; key < 32; key++)
            if ((held & (1u << key)) != 0) Report(Kind.HeldAtStart, (GameKey)key);
    }
}
