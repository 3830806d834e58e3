using System.Numerics;

namespace Swishmark.Engine.Input;

/// <summary>The devices whose events a recording holds. A device that joins takes the next number, for good.</summary>
public enum InputDevice : byte
{
    Pointer = 1,
    Keys = 2,
    Gamepad = 3,
    /// <summary>What a service told the game (<see cref="NoticeInput"/>).</summary>
    Notices = 4,
}

/// <summary>
/// One event as a device applied it at the start of a frame: the device, the kind of event in the device's own
/// numbering (a press, a move, a release), which key or button where there are several, and a position or an
/// axis where it has one. A recording is a list of these per frame.
/// </summary>
public readonly record struct InputEvent(InputDevice Device, byte Kind, byte Code, Vector2 Value)
{
    /// <summary>The farthest a position or an axis may lie from 0: far outside any screen, still an exact float.</summary>
    public const float ValueBound = 100_000f;

    /// <summary>Whether the event is one a device of this build can apply: its device, kind and code known, its value finite and bounded.</summary>
    public bool IsValid =>
        float.IsFinite(Value.X) && float.IsFinite(Value.Y) && MathF.Abs(Value.X) <= ValueBound && MathF.Abs(Value.Y) <= ValueBound
        && Device switch
        {
            InputDevice.Pointer => PointerInput.IsValid(this),
            InputDevice.Keys => KeyInput.IsValid(this),
            InputDevice.Gamepad => GamepadInput.IsValid(this),
            InputDevice.Notices => NoticeInput.IsValid(this),
            _ => false,
        };
}

/// <summary>
/// A device whose events can be recorded and played back: it reports each event it applies to the services'
/// <see cref="InputRecorder"/>, and queues a recorded one again as if it had come from the device itself.
/// </summary>
public interface IRecordedDevice
{
    InputDevice Device { get; }

    /// <summary>Applies the events queued since the last frame; the host calls it at the start of every frame.</summary>
    void BeginFrame();

    /// <summary>Queues <paramref name="e"/> to be applied at the start of the next frame, as it was when recorded.</summary>
    void Replay(in InputEvent e);
}
