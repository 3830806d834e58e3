using Swishmark.Engine.Input;
using Swishmark.Engine.Scenes;
using Swishmark.Online.Match;

namespace Swishmark.Online.Scenes;

/// <summary>
/// Esc in an online match (or the gamepad's B or Start): shows the pause panel, or closes it when it shows.
/// Only while the match is played (the ball can be thrown: not during the wait or the countdown) and the
/// pause panel shows; the clock does not stop for it, since the opponent plays on.
/// </summary>
public sealed class OnlineBackKey : Component
{
    private muliPlayersGameManager? manager;

    protected internal override void Update()
    {
        var services = Scene.Services;
        if (!services.BackWentDown() && !services.Gamepad.WentDown(GamepadButtons.Start)) return;
        manager ??= Scene.FindFirst<muliPlayersGameManager>();
        if (manager is not { gameStarted: true, gameEnded: false }) return;
        var paused = manager.pauseUI is { ActiveSelf: true };
        if (!paused && manager.ActiveController is not { Enabled: true }) return;
        if (!services.TryTakePause()) return;
        if (paused) manager.Resume();
        else manager.Pause();
    }
}
