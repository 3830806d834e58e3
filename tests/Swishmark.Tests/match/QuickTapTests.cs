using System.Numerics;
using System.Runtime.InteropServices;
using Swishmark.Engine.Input;
using Swishmark.Engine.Ui;
using Swishmark.Engine.Window;
using Swishmark.Match;

namespace Swishmark.Tests.Match;

/// <summary>
/// A press and a release that land within one frame (a quick click, a touchpad's tap) reach the match the way the
/// window delivers them: as events from the windowing library, drained into the pointer at the start of a frame.
/// </summary>
public class QuickTapTests : MatchTest
{
    private readonly PointerEventStream events = new();

    /// <summary>Both halves of a click arrive before the next frame, as SDL queues them.</summary>
    private void TapInOneFrame(Vector2 press, Vector2 release)
    {
        events.Add(PointerEventStream.Kind.Down, press);
        events.Add(PointerEventStream.Kind.Up, release);
        events.DrainInto(Runner.Host.Services.Pointer, ScreenMapping.Identity);
        Runner.Frame();
    }

    private UiButton ButtonNamed(string name) => Scene.FindAll<UiButton>().Single(b => b.GameObject.Name == name);

    [Fact]
    public void A_quick_click_on_the_pause_button_pauses_the_match()
    {
        StartMatch(mode: 2);
        Runner.Frames(10);
        var at = ButtonNamed("Pause Button").ScreenRect.Center;
        TapInOneFrame(at, at);
        Assert.True(Manager.pauseUI!.ActiveSelf);
        Assert.Equal(0, Manager.attemptedAttempts); // the interface kept the press from the ball
    }

    [Fact]
    public void A_quick_click_on_retry_starts_the_match_again()
    {
        StartMatch(mode: 2);
        Runner.Frames(10);
        game_manager.score = Manager.goalToReach;
        Assert.True(Runner.RunUntil(() => Manager.gameEnded, 3));
        Runner.Run(3); // the end panel counts its rewards up
        var first = Manager;
        var at = ButtonNamed("Retry Button").ScreenRect.Center;
        TapInOneFrame(at, at);
        Assert.True(Runner.RunUntil(() => game_manager.GMInstance is { } m && m != first && m.IsAlive, 5), "retry should load a new match");
    }

    [Fact]
    public void A_press_and_release_in_one_frame_throw_the_ball_with_the_drag_between_them()
    {
        StartMatch(mode: 0);
        Runner.Frames(12);
        var before = Ball.rb.Velocity;
        var press = Runner.WorldToScreen(new Vector2(0, 0));
        var release = Runner.WorldToScreen(new Vector2(-1, -2));
        TapInOneFrame(press, release);
        Assert.Equal(1, Manager.attemptedAttempts);
        Assert.Equal(1f, Ball.force.X, 2);
        Assert.Equal(2f, Ball.force.Y, 2);
        Assert.True(Ball.rb.Velocity.Y - before.Y > 4, "the ball should be on its way up");
    }
}

public class PointerEventTests
{
    [Fact]
    public void The_stream_keeps_presses_and_releases_in_order_and_merges_runs_of_moves()
    {
        var stream = new PointerEventStream(capacity: 8);
        stream.Add(PointerEventStream.Kind.Move, new(1, 1));
        stream.Add(PointerEventStream.Kind.Move, new(2, 2));
        stream.Add(PointerEventStream.Kind.Down, new(3, 3));
        stream.Add(PointerEventStream.Kind.Up, new(4, 4));
        Assert.Equal(3, stream.Count);
        var pointer = new PointerInput();
        stream.DrainInto(pointer, new ScreenMapping(1, 1, 2, 2));
        pointer.BeginFrame();
        Assert.True(pointer.RawWentDown);
        Assert.True(pointer.RawCameUp);
        Assert.False(pointer.RawHeld);
        Assert.Equal(new Vector2(4, 4), pointer.PressPosition);
        Assert.Equal(new Vector2(6, 6), pointer.ReleasePosition);
        Assert.Equal(0, stream.Count);
    }

    [Fact]
    public void A_full_stream_gives_up_moves_before_presses_and_releases()
    {
        var stream = new PointerEventStream(capacity: 3);
        stream.Add(PointerEventStream.Kind.Down, new(1, 1));
        stream.Add(PointerEventStream.Kind.Move, new(2, 2));
        stream.Add(PointerEventStream.Kind.Up, new(3, 3));
        stream.Add(PointerEventStream.Kind.Down, new(4, 4));
        var pointer = new PointerInput();
        stream.DrainInto(pointer, ScreenMapping.Identity);
        pointer.BeginFrame();
        Assert.True(pointer.RawWentDown && pointer.RawCameUp && pointer.RawHeld); // down, up, down again
        Assert.Equal(new Vector2(4, 4), pointer.ScreenPosition);
    }

    [Theory]
    [InlineData(0x401u, 1, "Down")]
    [InlineData(0x402u, 1, "Up")]
    [InlineData(0x401u, 3, null)] // the right button is not the pointer
    [InlineData(0x400u, 0, "Move")]
    [InlineData(0x300u, 0, null)] // a key press
    public void SDL_mouse_events_become_pointer_events(uint type, byte button, string? expected)
    {
        var memory = Marshal.AllocHGlobal(56);
        try
        {
            for (var i = 0; i < 56; i++) Marshal.WriteByte(memory, i, 0);
            Marshal.WriteInt32(memory, 0, (int)type);
            if (type == 0x400u)
            {
                Marshal.WriteInt32(memory, SdlEvents.MotionXOffset, 120);
                Marshal.WriteInt32(memory, SdlEvents.MotionYOffset, 340);
            }
            else
            {
                Marshal.WriteByte(memory, SdlEvents.ButtonOffset, button);
                Marshal.WriteInt32(memory, SdlEvents.ButtonXOffset, 120);
                Marshal.WriteInt32(memory, SdlEvents.ButtonYOffset, 340);
            }
            var stream = new PointerEventStream();
            SdlEvents.Read(memory, stream);
            Assert.Equal(expected is null ? 0 : 1, stream.Count);
            if (expected is null) return;
            var pointer = new PointerInput();
            if (expected == "Up") { pointer.QueueDown(Vector2.Zero); pointer.BeginFrame(); }
            stream.DrainInto(pointer, ScreenMapping.Identity);
            pointer.BeginFrame();
            Assert.Equal(new Vector2(120, 340), pointer.ScreenPosition);
            Assert.Equal(expected == "Down", pointer.RawWentDown);
            Assert.Equal(expected == "Up", pointer.RawCameUp);
        }
        finally
        {
            Marshal.FreeHGlobal(memory);
        }
    }

    [Theory]
    [InlineData(0u, 2f)]
    [InlineData(1u, -2f)] // a wheel whose turns the system reports the other way round
    public void An_SDL_wheel_event_turns_the_pointers_wheel_and_leaves_it_where_it_is(uint direction, float notches)
    {
        var memory = Marshal.AllocHGlobal(56);
        try
        {
            for (var i = 0; i < 56; i++) Marshal.WriteByte(memory, i, 0);
            Marshal.WriteInt32(memory, 0, (int)SdlEvents.MouseWheel);
            Marshal.WriteInt32(memory, SdlEvents.WheelYOffset, 2);
            Marshal.WriteInt32(memory, SdlEvents.WheelDirectionOffset, (int)direction);
            var stream = new PointerEventStream();
            SdlEvents.Read(memory, stream);
            var pointer = new PointerInput();
            pointer.QueueMove(new Vector2(50, 60));
            pointer.BeginFrame();
            stream.DrainInto(pointer, new ScreenMapping(10, 10, 2, 2));
            pointer.BeginFrame();
            Assert.Equal(notches, pointer.WheelDelta);
            Assert.Equal(new Vector2(50, 60), pointer.ScreenPosition);
            Assert.True(pointer.InUse);
            pointer.BeginFrame();
            Assert.Equal(0, pointer.WheelDelta);
        }
        finally
        {
            Marshal.FreeHGlobal(memory);
        }
    }
}
