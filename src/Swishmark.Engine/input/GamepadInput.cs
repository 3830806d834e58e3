using System.Numerics;

namespace Swishmark.Engine.Input;

/// <summary>The buttons of a gamepad the game reads, as flags.</summary>
[Flags]
public enum GamepadButtons : uint
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    Start = 1 << 4,
    Back = 1 << 5,
    DPadUp = 1 << 6,
    DPadDown = 1 << 7,
    DPadLeft = 1 << 8,
    DPadRight = 1 << 9,
    LeftShoulder = 1 << 10,
    RightShoulder = 1 << 11,
}

/// <summary>
/// A gamepad at one moment: connected or not, the buttons held, and the left stick (x to the right, y up,
/// each from −1 to 1).
/// </summary>
public readonly record struct GamepadState(bool Connected, GamepadButtons Buttons, Vector2 LeftStick)
{
    public static GamepadState Disconnected { get; } = default;

    /// <summary>A connected pad with <paramref name="buttons"/> held and the stick at <paramref name="stick"/> (centred when not given).</summary>
    public static GamepadState With(GamepadButtons buttons, Vector2 stick = default) => new(true, buttons, stick);

    public bool IsHeld(GamepadButtons button) => (Buttons & button) == button && button != GamepadButtons.None;
}

/// <summary>
/// The first gamepad for the game. The device (or a test) hands in its state once a frame with
/// <see cref="Queue"/>; a state stands until the next one is queued. At the start of each frame the latest
/// state becomes the frame's, and a button is seen going down or up by comparing it with the frame before.
/// As with keys, a press is meant for one listener (<see cref="TryTake"/>). While a recording is on, each
/// frame's changes of state are reported (the buttons with the connection, the stick), and on a recording's
/// first frame the state before it, so a playback starts from the pad as it was.
/// </summary>
public sealed class GamepadInput : IRecordedDevice
{
    // The numbers its events are recorded with.
    private enum Kind : byte { Buttons, Stick, ButtonsBefore, StickBefore }

    private static readonly GamepadButtons AllButtons = Enum.GetValues<GamepadButtons>().Aggregate(GamepadButtons.None, (all, b) => all | b);

    /// <summary>How far the stick must lean before it counts as pushed (its rest is rarely exactly 0).</summary>
    public const float StickDeadZone = 0.25f;

    private GamepadState pending;
    private GamepadState previous;
    private GamepadButtons taken;

    /// <summary>The pad's state from the next frame on.</summary>
    public void Queue(GamepadState state) => pending = state;

    /// <summary>The frame's state.</summary>
    public GamepadState State { get; private set; }

    /// <summary>The left stick with its dead zone cut away (0 at rest, still reaching 1 at the edge).</summary>
    public Vector2 LeftStick
    {
        get
        {
            var stick = State.LeftStick;
            var length = stick.Length();
            if (length <= StickDeadZone) return Vector2.Zero;
            var scaled = MathF.Min(1, (length - StickDeadZone) / (1 - StickDeadZone));
            return stick / length * scaled;
        }
    }

    /// <summary>Whether a button went down or the stick left its rest this frame: the pad is in use.</summary>
    public bool InUse { get; private set; }

    /// <summary>Where the changes applied are reported while a recording is on (the services' recorder).</summary>
    public InputRecorder? Recorder { get; set; }

    public InputDevice Device => InputDevice.Gamepad;

    // The tape the state before its first frame was reported to, and a played-back state before a first frame.
    private InputTape? toldBefore;
    private GamepadState? replayedBefore;

    public void Replay(in InputEvent e)
    {
        switch ((Kind)e.Kind)
        {
            case Kind.Buttons:
                pending = pending with { Connected = e.Code == 1, Buttons = (GamepadButtons)(uint)e.Value.X };
                break;
            case Kind.Stick:
                pending = pending with { LeftStick = e.Value };
                break;
            case Kind.ButtonsBefore:
                replayedBefore = (replayedBefore ?? default) with { Connected = e.Code == 1, Buttons = (GamepadButtons)(uint)e.Value.X };
                pending = pending with { Connected = e.Code == 1, Buttons = (GamepadButtons)(uint)e.Value.X };
                break;
            case Kind.StickBefore:
                replayedBefore = (replayedBefore ?? default) with { LeftStick = e.Value };
                pending = pending with { LeftStick = e.Value };
                break;
        }
    }

    /// <summary>
    /// A gamepad event is its buttons (as a whole number of flags, the code 1 while connected) or its stick (each
    /// axis from −1 to 1), as they became or as they were before a recording began.
    /// </summary>
    public static bool IsValid(in InputEvent e) => (Kind)e.Kind switch
    {
        Kind.Buttons or Kind.ButtonsBefore => e.Code <= 1 && e.Value.Y == 0 && e.Value.X >= 0 && e.Value.X == MathF.Floor(e.Value.X)
            && ((GamepadButtons)(uint)e.Value.X & ~AllButtons) == 0 && (e.Code == 1 || e.Value.X == 0),
        Kind.Stick or Kind.StickBefore => e.Code == 0 && MathF.Abs(e.Value.X) <= 1 && MathF.Abs(e.Value.Y) <= 1,
        _ => false,
    };

    /// <summary>Applies the latest state; called by the host at the start of every frame.</summary>
    public void BeginFrame()
    {
        previous = replayedBefore ?? State;
        replayedBefore = null;
        State = pending.Connected ? pending with { LeftStick = InRange(pending.LeftStick) } : GamepadState.Disconnected;
        Report(previous, State);
        taken = GamepadButtons.None;
        var pushed = State.LeftStick.Length() > StickDeadZone && previous.LeftStick.Length() <= StickDeadZone;
        InUse = (State.Buttons & ~previous.Buttons) != 0 || pushed;
    }

    /// <summary>Whether <paramref name="button"/> went down this frame and nobody has taken it yet.</summary>
    public bool WentDown(GamepadButtons button) =>
        State.IsHeld(button) && !previous.IsHeld(button) && (taken & button) == 0;

    /// <summary>Takes this frame's press of <paramref name="button"/>; true once per press.</summary>
    public bool TryTake(GamepadButtons button)
    {
        if (!WentDown(button)) return false;
        taken |= button;
        return true;
    }

    public bool IsHeld(GamepadButtons button) => State.IsHeld(button);

    public bool CameUp(GamepadButtons button) => previous.IsHeld(button) && !State.IsHeld(button);

    /// <summary>
    /// The stick held to its range, and at rest inside the dead zone (where it reads as 0 anyway): a resting
    /// stick's drift then changes nothing, and a recording gets no event for it.
    /// </summary>
    private static Vector2 InRange(Vector2 stick)
    {
        var held = new Vector2(float.IsFinite(stick.X) ? Math.Clamp(stick.X, -1, 1) : 0, float.IsFinite(stick.Y) ? Math.Clamp(stick.Y, -1, 1) : 0);
        return held.Length() <= StickDeadZone ? Vector2.Zero : held;
    }

    private void Report(GamepadState before, GamepadState now)
    {
        if (Recorder?.Tape is not { } tape) return;
        if (!ReferenceEquals(tape, toldBefore))
        {
            toldBefore = tape;
            if (before.Connected) Record(Kind.ButtonsBefore, before.Connected, before.Buttons);
            if (before.LeftStick != Vector2.Zero) Recorder.Record(new InputEvent(InputDevice.Gamepad, (byte)Kind.StickBefore, 0, before.LeftStick));
        }
        if (now.Connected != before.Connected || now.Buttons != before.Buttons) Record(Kind.Buttons, now.Connected, now.Buttons);
        if (now.LeftStick != before.LeftStick) Recorder.Record(new InputEvent(InputDevice.Gamepad, (byte)Kind.Stick, 0, now.LeftStick));
    }

    private void Record(Kind kind, bool connected, GamepadButtons buttons) =>
        Recorder!.Record(new InputEvent(InputDevice.Gamepad, (byte)kind, connected ? (byte)1 : (byte)0, new Vector2((uint)buttons, 0)));
}
