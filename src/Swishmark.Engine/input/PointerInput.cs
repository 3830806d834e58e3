using System.Numerics;

namespace Swishmark.Engine.Input;

/// <summary>
/// The primary pointer (the mouse here, the first finger on a touch screen), in virtual screen pixels.
/// The device, or a test, queues raw events; at the start of each frame they are applied in order, so a
/// press and a release that both happened during one frame are both seen in that frame.
/// A press that began on an interface control belongs to the interface: the game sees no part of it.
/// </summary>
public sealed class PointerInput : IRecordedDevice
{
    // The numbers its events are recorded with.
    private enum Kind : byte { Down, Move, Up, Wheel }

    private readonly Queue<(Kind Kind, Vector2 Position)> queued = new();

    /// <summary>How far the wheel turned this frame, in notches: above 0 away from the player (to scroll up).</summary>
    public float WheelDelta { get; private set; }

    public void QueueWheel(float notches) => queued.Enqueue((Kind.Wheel, new Vector2(0, notches)));
    private bool rawHeld;

    /// <summary>The pointer went down this frame (and not on the interface).</summary>
    public bool WentDown => RawWentDown && !CapturedByInterface;

    /// <summary>The pointer is held at the end of this frame's events (and not on the interface).</summary>
    public bool Held => RawHeld && !CapturedByInterface;

    /// <summary>The pointer came up this frame (and its press was not on the interface).</summary>
    public bool CameUp => RawCameUp && !CapturedByInterface;

    /// <summary>Where the pointer is after this frame's events.</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>Where this frame's press happened (a tap's press and release may both land in one frame).</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Where this frame's release happened.</summary>
    public Vector2 ReleasePosition { get; private set; }

    public bool RawWentDown { get; private set; }

    /// <summary>Whether the pointer moved, went down or came up this frame: the player is using it.</summary>
    public bool InUse { get; private set; }
    public bool RawCameUp { get; private set; }
    public bool RawHeld => rawHeld;

    /// <summary>Set by the interface when the current press began on one of its controls.</summary>
    public bool CapturedByInterface { get; set; }

    private bool releaseCapture;

    public void QueueDown(Vector2 screen) => queued.Enqueue((Kind.Down, screen));
    public void QueueMove(Vector2 screen) => queued.Enqueue((Kind.Move, screen));
    public void QueueUp(Vector2 screen) => queued.Enqueue((Kind.Up, screen));

    /// <summary>Where the events applied are reported while a recording is on (the services' recorder).</summary>
    public InputRecorder? Recorder { get; set; }

    public InputDevice Device => InputDevice.Pointer;

    public void Replay(in InputEvent e) => queued.Enqueue(((Kind)e.Kind, e.Value));

    /// <summary>A pointer event is a press, a move or a release at a position, or a turn of the wheel (its notches as y).</summary>
    public static bool IsValid(in InputEvent e) => e.Kind <= (byte)Kind.Wheel && e.Code == 0 && (e.Kind != (byte)Kind.Wheel || e.Value.X == 0);

    /// <summary>Applies the queued events; called by the host at the start of every frame.</summary>
    public void BeginFrame()
    {
        if (releaseCapture) { CapturedByInterface = false; releaseCapture = false; }
        RawWentDown = false;
        RawCameUp = false;
        InUse = false;
        WheelDelta = 0;
        while (queued.TryDequeue(out var e))
        {
            Recorder?.Record(new InputEvent(InputDevice.Pointer, (byte)e.Kind, 0, e.Position));
            if (e.Kind == Kind.Wheel)
            {
                WheelDelta += e.Position.Y;
                InUse = true;
                continue;
            }
            // A device that reports the pointer where it already was (once a frame, say) is not a use of it.
            if (e.Kind != Kind.Move || e.Position != ScreenPosition) InUse = true;
            ScreenPosition = e.Position;
            switch (e.Kind)
            {
                case Kind.Down when !rawHeld:
                    RawWentDown = true;
                    PressPosition = e.Position;
                    rawHeld = true;
                    break;
                case Kind.Up when rawHeld:
                    RawCameUp = true;
                    ReleasePosition = e.Position;
                    rawHeld = false;
                    break;
            }
        }
        // The capture lasts through the frame of the release, then ends.
        if (RawCameUp) releaseCapture = true;
    }
}
