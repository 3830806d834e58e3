using System.Numerics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;
using Swishmark.Engine.Host;
using Swishmark.Engine.Input;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Window;
using XButtons = Microsoft.Xna.Framework.Input.Buttons;
using XGamePadState = Microsoft.Xna.Framework.Input.GamePadState;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Swishmark.Tests.Engine;

/// <summary>The keyboard and the gamepad as the engine's input layer delivers them, frame by frame.</summary>
public sealed class KeyboardAndGamepadTests
{
    private readonly KeyInput keys = new();
    private readonly GamepadInput pad = new();

    [Fact]
    public void A_key_pressed_and_released_within_one_frame_is_seen_going_down_and_up_in_that_frame()
    {
        keys.Queue(GameKey.Space);
        keys.BeginFrame();
        Assert.True(keys.WentDown(GameKey.Space));
        Assert.True(keys.CameUp(GameKey.Space));
        Assert.False(keys.IsHeld(GameKey.Space));
        keys.BeginFrame();
        Assert.False(keys.WentDown(GameKey.Space) || keys.CameUp(GameKey.Space));
    }

    [Fact]
    public void A_held_key_stays_held_until_its_release_and_its_press_is_taken_once()
    {
        keys.QueueDown(GameKey.Enter);
        keys.QueueDown(GameKey.Enter); // a repeat from the device is no second press
        keys.BeginFrame();
        Assert.True(keys.TryTake(GameKey.Enter));
        Assert.False(keys.TryTake(GameKey.Enter));
        Assert.False(keys.WentDown(GameKey.Enter));
        Assert.True(keys.IsHeld(GameKey.Enter));
        keys.BeginFrame();
        Assert.True(keys.IsHeld(GameKey.Enter));
        Assert.False(keys.WentDown(GameKey.Enter));
        keys.QueueUp(GameKey.Enter);
        keys.BeginFrame();
        Assert.True(keys.CameUp(GameKey.Enter));
        Assert.False(keys.IsHeld(GameKey.Enter));
    }

    [Fact]
    public void A_key_remembers_the_keys_held_as_it_went_down_however_quickly_they_all_came_up()
    {
        keys.QueueDown(GameKey.Shift);
        keys.QueueDown(GameKey.Tab);
        keys.QueueUp(GameKey.Tab);
        keys.QueueUp(GameKey.Shift);
        keys.BeginFrame();
        Assert.True(keys.WentDownWith(GameKey.Tab, GameKey.Shift));
        Assert.False(keys.IsHeld(GameKey.Shift));
        keys.Queue(GameKey.Shift);
        keys.Queue(GameKey.Tab);
        keys.BeginFrame();
        Assert.False(keys.WentDownWith(GameKey.Tab, GameKey.Shift)); // Shift was let go before Tab went down
    }

    [Fact]
    public void Typed_text_and_pastes_are_the_frames_in_their_order()
    {
        keys.QueueText("a");
        keys.QueuePaste("BC");
        keys.QueueText("");
        keys.BeginFrame();
        Assert.Equal([("a", false), ("BC", true)], keys.Typed);
        Assert.True(keys.AnyWentDown);
        keys.BeginFrame();
        Assert.Empty(keys.Typed);
        Assert.False(keys.AnyWentDown);
    }

    [Fact]
    public void A_gamepad_button_goes_down_once_stays_held_and_comes_up_when_a_state_without_it_arrives()
    {
        pad.Queue(GamepadState.With(GamepadButtons.A));
        pad.BeginFrame();
        Assert.True(pad.WentDown(GamepadButtons.A));
        Assert.True(pad.InUse);
        Assert.True(pad.TryTake(GamepadButtons.A));
        Assert.False(pad.WentDown(GamepadButtons.A));
        pad.BeginFrame(); // the state stands until another comes
        Assert.True(pad.IsHeld(GamepadButtons.A));
        Assert.False(pad.WentDown(GamepadButtons.A));
        Assert.False(pad.InUse);
        pad.Queue(GamepadState.With(GamepadButtons.None));
        pad.BeginFrame();
        Assert.True(pad.CameUp(GamepadButtons.A));
    }

    [Fact]
    public void The_stick_reads_nothing_inside_its_dead_zone_and_full_at_its_edge_and_a_lost_pad_holds_nothing()
    {
        pad.Queue(GamepadState.With(GamepadButtons.None, new Vector2(0.2f, 0)));
        pad.BeginFrame();
        Assert.Equal(Vector2.Zero, pad.LeftStick);
        pad.Queue(GamepadState.With(GamepadButtons.None, new Vector2(0, -1)));
        pad.BeginFrame();
        Assert.Equal(-1, pad.LeftStick.Y, 3);
        pad.Queue(new GamepadState(false, GamepadButtons.A, new Vector2(1, 0)));
        pad.BeginFrame();
        Assert.False(pad.IsHeld(GamepadButtons.A));
        Assert.Equal(Vector2.Zero, pad.LeftStick);
    }

    [Fact]
    public void The_desktops_gamepad_state_becomes_the_games()
    {
        var state = new XGamePadState(new GamePadThumbSticks(new XVector2(0.5f, -0.75f), XVector2.Zero), new GamePadTriggers(),
            new GamePadButtons(XButtons.A | XButtons.Start | XButtons.RightShoulder), new GamePadDPad(ButtonState.Released,
                ButtonState.Pressed, ButtonState.Released, ButtonState.Released));
        var game = DeviceInput.Gamepad(state);
        Assert.True(game.Connected);
        Assert.Equal(GamepadButtons.A | GamepadButtons.Start | GamepadButtons.RightShoulder | GamepadButtons.DPadDown, game.Buttons);
        Assert.Equal(new Vector2(0.5f, -0.75f), game.LeftStick);

        // Driven through the input layer: the pad's A is seen going down in the next frame.
        pad.Queue(game);
        pad.BeginFrame();
        Assert.True(pad.WentDown(GamepadButtons.A) && pad.WentDown(GamepadButtons.DPadDown));
        Assert.False(DeviceInput.Gamepad(XGamePadState.Default).Connected);
    }

    [Fact]
    public void The_desktops_keys_arrive_as_presses_and_releases_and_Enter_with_Alt_is_the_windows()
    {
        var device = new DeviceInput();
        device.ReadKeys(new KeyboardState(Keys.Escape, Keys.LeftShift, Keys.Tab), keys);
        keys.BeginFrame();
        Assert.True(keys.WentDown(GameKey.Back) && keys.WentDown(GameKey.Tab) && keys.IsHeld(GameKey.Shift));
        device.ReadKeys(new KeyboardState(Keys.LeftShift), keys);
        keys.BeginFrame();
        Assert.True(keys.CameUp(GameKey.Back) && keys.CameUp(GameKey.Tab));
        Assert.True(keys.IsHeld(GameKey.Shift));
        device.ReadKeys(new KeyboardState(Keys.LeftAlt, Keys.Enter), keys);
        keys.BeginFrame();
        Assert.False(keys.WentDown(GameKey.Enter));
        Assert.True(keys.CameUp(GameKey.Shift));
    }

    [Fact]
    public void The_last_input_used_is_the_one_whose_events_came_last_and_a_pointer_that_stays_put_is_not_used()
    {
        var host = new GameHost(new GameServices());
        var services = host.Services;
        var runner = new HeadlessRunner(host);
        Assert.Equal(InputKind.Pointer, services.LastInput);
        runner.PressKey(GameKey.Down);
        Assert.Equal(InputKind.Keyboard, services.LastInput);
        runner.PressButton(GamepadButtons.A);
        Assert.Equal(InputKind.Gamepad, services.LastInput);
        services.Pointer.QueueMove(services.Pointer.ScreenPosition);
        runner.Frame();
        Assert.Equal(InputKind.Gamepad, services.LastInput);
        runner.MoveScreen(new Vector2(10, 10));
        runner.Frame();
        Assert.Equal(InputKind.Pointer, services.LastInput);
    }

    [Theory]
    [InlineData(0x300u, 27, 0, "down")]            // Esc pressed
    [InlineData(0x301u, 27, 0, "up")]              // and released
    [InlineData(0x300u, 13, 0x0100, null)]          // Alt+Enter is the window's
    [InlineData(0x300u, 0x40000058, 0, "down")]     // the keypad's Enter is Enter
    [InlineData(0x300u, 97, 0, null)]              // A, no key of the game's
    [InlineData(0x401u, 27, 0, null)]              // a mouse button, not a key
    public void SDL_key_events_become_the_games_key_presses_and_releases(uint type, int code, int modifiers, string? expected)
    {
        var memory = Marshal.AllocHGlobal(56);
        try
        {
            for (var i = 0; i < 56; i++) Marshal.WriteByte(memory, i, 0);
            Marshal.WriteInt32(memory, 0, (int)type);
            Marshal.WriteInt32(memory, SdlEvents.KeySymOffset, code);
            Marshal.WriteInt16(memory, SdlEvents.KeyModOffset, (short)modifiers);
            var stream = new KeyEventStream();
            SdlEvents.ReadKey(memory, stream);
            Assert.Equal(expected is null ? 0 : 1, stream.Count);
            if (expected is null) return;
            var key = code == 27 ? GameKey.Back : GameKey.Enter;
            if (expected == "up") { keys.QueueDown(key); keys.BeginFrame(); }
            stream.DrainInto(keys);
            keys.BeginFrame();
            Assert.Equal(expected == "down", keys.WentDown(key));
            Assert.Equal(expected == "up", keys.CameUp(key));
        }
        finally
        {
            Marshal.FreeHGlobal(memory);
        }
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_from_the_event_stream_is_one_press_and_one_release()
    {
        var stream = new KeyEventStream();
        stream.Add(GameKey.Tab, down: true);
        stream.Add(GameKey.Tab, down: false);
        stream.DrainInto(keys);
        keys.BeginFrame();
        Assert.True(keys.WentDown(GameKey.Tab) && keys.CameUp(GameKey.Tab));
        Assert.False(keys.IsHeld(GameKey.Tab));
    }
}
