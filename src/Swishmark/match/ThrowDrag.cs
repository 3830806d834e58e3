using System.Numerics;
using Swishmark.Engine.Input;
using Swishmark.Engine.Scenes;
using Swishmark.Match.Scenes;

namespace Swishmark.Match;

/// <summary>
/// One frame of a throw's drag, in screen points, whichever input makes it: where it was pressed, where it
/// is held, where it was released, and which kind of input it is. <see cref="Cancelled"/> says that a drag
/// ended without a release (its key let go while the ball's controller was switched off, during a pause).
/// </summary>
public readonly record struct DragFrame(bool WentDown, bool Held, bool CameUp, Vector2 PressPosition, Vector2 Position,
    Vector2 ReleasePosition, InputKind Kind, bool Cancelled = false);

/// <summary>
/// The drag a ball's controller turns into a throw: the pointer's press, drag and release as they come, or a
/// drag made with the keyboard or the gamepad and handed to the controller as the same kind of drag, so the
/// throw, its bounds and the rules after it are one for every input.
/// <para>Holding Space (or the gamepad's A) starts a drag at the ball, aimed along an arc that would drop a
/// ball lying there into the hoop (<see cref="AimDirection"/>), and pulls it back over time until the throw
/// would grow no more: how long to pull is the player's to find, as with the pointer; the left and right arrows (the stick sideways) turn
/// its direction, and up and down (the stick up and down) lengthen and shorten it, which also stops the
/// pull growing by itself. Letting go throws. One drag at a time: a drag begun with one input ignores the
/// others until it ends.</para>
/// </summary>
public sealed class ThrowDrag
{
    /// <summary>Seconds the pull takes to grow from nothing to the longest drag that still adds to the throw.</summary>
    public const float SecondsToFull = 2f;

    /// <summary>How fast the arrows (or the stick, fully pushed) turn the drag, in degrees a second.</summary>
    public const float TurnDegreesPerSecond = 30f;

    /// <summary>
    /// How fast up and down change the drag's length, as a share of the longest drag a second: slowly, so the
    /// drag can be set to the few hundredths of its length a basket asks for.
    /// </summary>
    public const float LengthSharePerSecond = 0.15f;

    /// <summary>How high above the hoop the arc a held drag first aims along turns, in world units.</summary>
    public const float ArcAboveHoop = 3f;

    private InputKind? holding;
    private InputKind? early;
    private bool pointerIgnored;
    private Vector2 start;
    private float angle;
    private float length;
    private bool lengthByHand;

    /// <summary>The kind of input of the drag going on (or the last one).</summary>
    public InputKind Kind { get; private set; }

    /// <summary>The frame's drag for <paramref name="ball"/>; called once a frame by its controller.</summary>
    public DragFrame Read(shooting ball)
    {
        var services = ball.Scene.Services;
        var pointer = services.Pointer;
        if (holding is { } kind)
        {
            if (pointer.WentDown) pointerIgnored = true;
            return Held(ball, services, kind);
        }
        if (early is { } pressedEarly)
        {
            early = null;
            if (!pointer.Held && KeyHeld(services, pressedEarly)) return Begin(ball, pressedEarly);
        }
        if (pointerIgnored)
        {
            // A press made while the keys dragged: neither it nor its release is a drag of the ball's.
            if (!pointer.Held) pointerIgnored = false;
            return default;
        }
        if (!pointer.Held && !pointer.CameUp && TryBegin(services, out var begun)) return Begin(ball, begun);
        if (pointer.WentDown || pointer.CameUp) Kind = InputKind.Pointer;
        return new DragFrame(pointer.WentDown, pointer.Held, pointer.CameUp, pointer.PressPosition, pointer.ScreenPosition,
            pointer.ReleasePosition, InputKind.Pointer);
    }

    /// <summary>
    /// Called on the frames the ball takes no drag (an aimed shot being followed): a press of Space or A then is
    /// kept, and its drag begins as soon as the ball takes drags again, if the key is still held. A keyboard
    /// player who presses a moment too early is not made to press again.
    /// </summary>
    public void WhileBusy(shooting ball)
    {
        var services = ball.Scene.Services;
        if (early is { } kind)
        {
            if (!KeyHeld(services, kind)) early = null;
            return;
        }
        if (TryBegin(services, out var pressed)) early = pressed;
    }

    private static bool KeyHeld(GameServices services, InputKind kind) =>
        kind == InputKind.Keyboard ? services.Keys.IsHeld(GameKey.Space) : services.Gamepad.IsHeld(GamepadButtons.A);

    private static bool TryBegin(GameServices services, out InputKind kind)
    {
        kind = services.Keys.TryTake(GameKey.Space) ? InputKind.Keyboard
            : services.Gamepad.TryTake(GamepadButtons.A) ? InputKind.Gamepad
            : InputKind.Pointer;
        return kind != InputKind.Pointer;
    }

    private DragFrame Begin(shooting ball, InputKind kind)
    {
        holding = kind;
        Kind = kind;
        start = ball.rb.Position;
        var aim = AimDirection(ball);
        angle = MathF.Atan2(aim.Y, aim.X);
        length = 0;
        lengthByHand = false;
        var at = ScreenPoint(ball, start);
        return new DragFrame(true, true, false, at, at, at, kind);
    }

    private DragFrame Held(shooting ball, GameServices services, InputKind kind)
    {
        var keys = services.Keys;
        var pad = services.Gamepad;
        var held = KeyHeld(services, kind);
        var letGo = kind == InputKind.Keyboard ? keys.CameUp(GameKey.Space) : pad.CameUp(GamepadButtons.A);
        var pressAt = ScreenPoint(ball, start);
        if (!held && !letGo)
        {
            // Let go while nobody read the drag (the match was paused): no throw.
            holding = null;
            return new DragFrame(false, false, false, pressAt, pressAt, pressAt, kind, Cancelled: true);
        }
        if (held) Steer(ball, keys, pad, kind, ball.Scene.Clock.DeltaTime);
        var at = ScreenPoint(ball, start - Pull);
        if (held) return new DragFrame(false, true, false, pressAt, at, at, kind);
        holding = null;
        return new DragFrame(false, false, true, pressAt, at, at, kind);
    }

    /// <summary>The drag from its start to where its end is now (the start minus the end, as a throw reads it).</summary>
    private Vector2 Pull => new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;

    private void Steer(shooting ball, KeyInput keys, GamepadInput pad, InputKind kind, float seconds)
    {
        float turn, lengthen;
        if (kind == InputKind.Keyboard)
        {
            turn = (keys.IsHeld(GameKey.Left) ? 1 : 0) - (keys.IsHeld(GameKey.Right) ? 1 : 0);
            lengthen = (keys.IsHeld(GameKey.Up) ? 1 : 0) - (keys.IsHeld(GameKey.Down) ? 1 : 0);
        }
        else
        {
            var stick = pad.LeftStick;
            turn = -stick.X + (pad.IsHeld(GamepadButtons.DPadLeft) ? 1 : 0) - (pad.IsHeld(GamepadButtons.DPadRight) ? 1 : 0);
            lengthen = stick.Y + (pad.IsHeld(GamepadButtons.DPadUp) ? 1 : 0) - (pad.IsHeld(GamepadButtons.DPadDown) ? 1 : 0);
        }
        angle += Math.Clamp(turn, -1, 1) * TurnDegreesPerSecond * MathF.PI / 180 * seconds;
        var longest = LongestUsefulDrag(ball, angle);
        if (lengthen != 0) lengthByHand = true;
        length += lengthByHand
            ? Math.Clamp(lengthen, -1, 1) * LengthSharePerSecond * longest * seconds
            : longest / SecondsToFull * seconds;
        length = Math.Clamp(length, 0, longest);
    }

    /// <summary>
    /// How long a drag in direction <paramref name="radians"/> can be before the throw stops growing: where it
    /// leaves the ball's bounds (each axis bounded on its own, as the throw bounds it).
    /// </summary>
    public static float LongestUsefulDrag(shooting ball, float radians)
    {
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        return MathF.Min(Reach(d.X, ball.minPower.X, ball.maxPower.X), Reach(d.Y, ball.minPower.Y, ball.maxPower.Y));
    }

    private static float Reach(float along, float min, float max)
    {
        if (MathF.Abs(along) < 1e-4f) return float.MaxValue;
        var bound = along > 0 ? max : min;
        return bound / along > 0 ? bound / along : 0;
    }

    /// <summary>
    /// The direction a held drag first takes: that of the throw whose arc, from the ball at rest where it is,
    /// turns <see cref="ArcAboveHoop"/> above the hoop and comes down through its middle (drag left aside);
    /// straight up with no basket. Only the direction: the length that scores is the player's to find.
    /// </summary>
    public static Vector2 AimDirection(shooting ball)
    {
        if (ball.GM?.basket is not { } basket) return Vector2.UnitY;
        var from = ball.rb.Position;
        var facing = basket.Transform.Scale.X < 0 ? -1f : 1f;
        var hoop = basket.Transform.Position2D + new Vector2(BasketTemplates.ScoreAreaCenter.X * facing, 0);
        var g = MathF.Max(0.1f, -ball.Scene.Physics.Settings.Gravity.Y);
        var top = MathF.Max(hoop.Y, from.Y) + ArcAboveHoop;
        var up = MathF.Sqrt(2 * g * (top - from.Y));
        var seconds = up / g + MathF.Sqrt(2 * (top - hoop.Y) / g);
        return Vector2.Normalize(new Vector2((hoop.X - from.X) / seconds, up));
    }

    private static Vector2 ScreenPoint(shooting ball, Vector2 world) => ball.cam.WorldToScreen(world);
}
