using System.Numerics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Host;

/// <summary>
/// Drives a game without a window: fixed frame times, the pointer pressed, dragged and released at world or
/// screen points, and time run forward. Everything else is the real game: scenes, rules, physics, routines.
/// </summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(GameHost host, float frameSeconds = 1f / 60f)
    {
        Host = host;
        FrameSeconds = frameSeconds;
    }

    public GameHost Host { get; }
    public float FrameSeconds { get; }
    public Scene Scene => Host.Scenes.Active ?? throw new InvalidOperationException("No scene is loaded.");

    public void Frame() => Host.Frame(FrameSeconds);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real (unscaled) time.</summary>
    public void Run(float seconds) => Frames((int)MathF.Round(seconds / FrameSeconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass; says which.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public Vector2 WorldToScreen(Vector2 world) => Scene.Camera.WorldToScreen(world);

    public void PressScreen(Vector2 screen) => Host.Services.Pointer.QueueDown(screen);
    public void MoveScreen(Vector2 screen) => Host.Services.Pointer.QueueMove(screen);
    public void ReleaseScreen(Vector2 screen) => Host.Services.Pointer.QueueUp(screen);

    public void Press(Vector2 world) => PressScreen(WorldToScreen(world));
    public void Move(Vector2 world) => MoveScreen(WorldToScreen(world));
    public void Release(Vector2 world) => ReleaseScreen(WorldToScreen(world));

    /// <summary>A whole drag: press at <paramref name="from"/>, move in steps over some frames, release at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 6)
    {
        Press(from);
        Frame();
        for (var i = 1; i <= moveFrames; i++)
        {
            Move(Vector2.Lerp(from, to, (float)i / moveFrames));
            Frame();
        }
        Release(to);
        Frame();
    }

    /// <summary>Presses on the middle of an interface element, where a player's finger would go.</summary>
    public void PressOn(Ui.UiElement element) => PressScreen(element.ScreenRect.Center);

    /// <summary>Releases over the middle of an interface element.</summary>
    public void ReleaseOn(Ui.UiElement element) => ReleaseScreen(element.ScreenRect.Center);

    /// <summary>Presses on an element in one frame and releases there in the next, as a tap.</summary>
    public void ClickOn(Ui.UiElement element) => ClickScreen(element.ScreenRect.Center);

    /// <summary>Taps a key: pressed and released within one frame, which is run.</summary>
    public void PressKey(Input.GameKey key)
    {
        Host.Services.Keys.Queue(key);
        Frame();
    }

    /// <summary>Puts a key down from the next frame on (it stays held until <see cref="ReleaseKey"/>).</summary>
    public void HoldKey(Input.GameKey key) => Host.Services.Keys.QueueDown(key);

    /// <summary>Lets a held key go at the next frame.</summary>
    public void ReleaseKey(Input.GameKey key) => Host.Services.Keys.QueueUp(key);

    /// <summary>Types text as the keyboard would, in the next frame, which is run.</summary>
    public void Type(string text)
    {
        Host.Services.Keys.QueueText(text);
        Frame();
    }

    /// <summary>The gamepad's state from the next frame on (it stands until another is set).</summary>
    public void SetGamepad(Input.GamepadState state) => Host.Services.Gamepad.Queue(state);

    /// <summary>Presses gamepad buttons for one frame and lets them go in the next, both run, keeping the stick where it is.</summary>
    public void PressButton(Input.GamepadButtons button)
    {
        var pad = Host.Services.Gamepad;
        var before = pad.State.Connected ? pad.State : Input.GamepadState.With(Input.GamepadButtons.None);
        pad.Queue(before with { Buttons = before.Buttons | button });
        Frame();
        pad.Queue(before with { Buttons = before.Buttons & ~button });
        Frame();
    }

    /// <summary>Clicks a screen point: press in one frame, release in the next.</summary>
    public void ClickScreen(Vector2 screen)
    {
        PressScreen(screen);
        Frame();
        ReleaseScreen(screen);
        Frame();
    }
}
