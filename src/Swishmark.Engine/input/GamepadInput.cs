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
/// As with keys, a press is meant for one listener (<see cref="TryTake"/>).
/// </summary>
public sealed class GamepadInput
{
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

    /// <summary>Applies the latest state; called by the host at the start of every frame.</summary>
    public void BeginFrame()
    {
        previous = State;
        State = pending.Connected ? pending : GamepadState.Disconnected;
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
}
