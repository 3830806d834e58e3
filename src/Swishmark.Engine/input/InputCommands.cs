using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Input;

/// <summary>What the keyboard and the gamepad both mean: back (Esc or B) and pause (Esc, B or Start, in a match).</summary>
public static class InputCommands
{
    /// <summary>Whether back was pressed this frame (Esc, or the gamepad's B) and nobody has taken it.</summary>
    public static bool BackWentDown(this GameServices services)
        => services.Keys.WentDown(GameKey.Back) || services.Gamepad.WentDown(GamepadButtons.B);

    /// <summary>Takes this frame's back (both of its keys, so one press never acts twice).</summary>
    public static bool TryTakeBack(this GameServices services)
        => services.Keys.TryTake(GameKey.Back) | services.Gamepad.TryTake(GamepadButtons.B);

    /// <summary>Takes this frame's pause or resume in a match: back, or the gamepad's Start.</summary>
    public static bool TryTakePause(this GameServices services)
        => services.TryTakeBack() | services.Gamepad.TryTake(GamepadButtons.Start);
}
