using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Host;

/// <summary>
/// Runs the game one frame at a time, with or without a window: the services' reports, a step of any scene
/// load (a scene that finishes loading becomes the active one here, before the frame's clock starts), the
/// clock, the input devices' queued events (the pointer's events, the keys' presses, releases and typed text,
/// the gamepad's state), the active scene, then the sound device's housekeeping. Input enters the engine only
/// through those devices (<see cref="Input.PointerInput"/>, <see cref="Input.KeyInput"/>,
/// <see cref="Input.GamepadInput"/>), which the window, a test or a recording fills between frames. A window
/// calls <see cref="Frame"/> with the real frame time; a test or a simulation calls it with a fixed one. So what
/// a scene's frames depend on from outside is their times and their input, which a recording holds.
/// </summary>
public sealed class GameHost
{
    public GameHost(GameServices services)
    {
        Services = services;
        Scenes = new SceneDirector(services);
    }

    public GameServices Services { get; }
    public SceneDirector Scenes { get; }

    /// <summary>Runs between frames, on the main thread: the place where outside reports are delivered.</summary>
    public event Action? BetweenFrames;

    /// <summary>
    /// Given an error that escaped a frame, makes the scene to show in place of the failed one (a crash
    /// screen). The failed scene is left as it was: none of its code runs again, so nothing it would have
    /// saved on its way out is saved. Used once: an error in the replacement's own frames is not caught.
    /// Without it, an error leaves <see cref="Frame"/> as usual.
    /// </summary>
    public Func<Exception, SceneDefinition>? FrameFailed { get; set; }

    public void Frame(float realSeconds)
    {
        if (FrameFailed is not { } failed)
        {
            RunFrame(realSeconds);
            return;
        }
        try
        {
            RunFrame(realSeconds);
        }
        catch (Exception e)
        {
            FrameFailed = null;
            Scenes.ShowInstead(failed(e));
        }
    }

    private void RunFrame(float realSeconds)
    {
        // The services' reports reach the game here, between frames, never in the middle of one.
        Services.DispatchPending();
        BetweenFrames?.Invoke();
        Scenes.ContinueLoading();
        Services.Clock.BeginFrame(realSeconds);
        Services.Recorder.BeginFrame(Services.Clock.UnscaledDeltaTime);
        var devices = Services.InputDevices;
        for (var i = 0; i < devices.Count; i++) devices[i].BeginFrame();
        Services.NoteInputUse();
        Scenes.RunActiveFrame();
        Services.Audio.Update();
    }
}
