using Microsoft.Xna.Framework.Input;
using Swishmark.Engine.Input;
using XGamePadState = Microsoft.Xna.Framework.Input.GamePadState;

namespace Swishmark.Engine.Window;

/// <summary>
/// Turns the desktop's keyboard and gamepad, which MonoGame offers as a state once a frame, into the game's
/// input: a key's press and release as events for <see cref="KeyInput"/>, the pad's state for
/// <see cref="GamepadInput"/>. Alt+Enter belongs to the window (full screen), so Enter held with Alt is not the
/// game's Enter.
/// </summary>
public sealed class DeviceInput
{
    private static readonly (Keys Device, GameKey Game)[] KeyMap =
    [
        (Keys.Escape, GameKey.Back), (Keys.Enter, GameKey.Enter), (Keys.Space, GameKey.Space), (Keys.Tab, GameKey.Tab),
        (Keys.Up, GameKey.Up), (Keys.Down, GameKey.Down), (Keys.Left, GameKey.Left), (Keys.Right, GameKey.Right),
    ];

    private static readonly GameKey[] AllKeys = Enum.GetValues<GameKey>();

    private uint down;

    /// <summary>Queues the keys that went down or came up since the last call.</summary>
    public void ReadKeys(KeyboardState keys, KeyInput into)
    {
        var alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        var now = 0u;
        foreach (var (device, game) in KeyMap)
            if (keys.IsKeyDown(device) && !(alt && game == GameKey.Enter)) now |= Bit(game);
        if (keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift)) now |= Bit(GameKey.Shift);
        foreach (var key in AllKeys)
        {
            var bit = Bit(key);
            if ((now & bit) != 0 && (down & bit) == 0) into.QueueDown(key);
            else if ((now & bit) == 0 && (down & bit) != 0) into.QueueUp(key);
        }
        down = now;
    }

    private static uint Bit(GameKey key) => 1u << (int)key;

    /// <summary>The first gamepad's state in the game's terms.</summary>
    public static GamepadState Gamepad(XGamePadState pad)
    {
        if (!pad.IsConnected) return GamepadState.Disconnected;
        var b = GamepadButtons.None;
        void Add(ButtonState state, GamepadButtons button)
        {
            if (state == ButtonState.Pressed) b |= button;
        }
        Add(pad.Buttons.A, GamepadButtons.A);
        Add(pad.Buttons.B, GamepadButtons.B);
        Add(pad.Buttons.X, GamepadButtons.X);
        Add(pad.Buttons.Y, GamepadButtons.Y);
        Add(pad.Buttons.Start, GamepadButtons.Start);
        Add(pad.Buttons.Back, GamepadButtons.Back);
        Add(pad.Buttons.LeftShoulder, GamepadButtons.LeftShoulder);
        Add(pad.Buttons.RightShoulder, GamepadButtons.RightShoulder);
        Add(pad.DPad.Up, GamepadButtons.DPadUp);
        Add(pad.DPad.Down, GamepadButtons.DPadDown);
        Add(pad.DPad.Left, GamepadButtons.DPadLeft);
        Add(pad.DPad.Right, GamepadButtons.DPadRight);
        var stick = pad.ThumbSticks.Left;
        return new GamepadState(true, b, new System.Numerics.Vector2(stick.X, stick.Y));
    }
}
