using Swishmark.Content;
using Swishmark.Engine.Input;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Match;
using Swishmark.Match.Scenes;
using Swishmark.Screens.Gates;
using Swishmark.Screens.Menu;

namespace Swishmark.Screens.Flow;

/// <summary>
/// What the shell adds to a match scene: its scene flow (retry, back to the menu, the loading panel and the
/// retry's error panel), Esc to pause and resume, and, when the settings ask for it, the match's version gate.
/// </summary>
public static class MatchFlow
{
    private static bool? gateInMatches;

    /// <summary>
    /// Whether match scenes hold the version gate. The gate passes only the match token, which differs from
    /// the menu's by design, so it is off unless the remote configuration settings say "matchGate": true.
    /// </summary>
    public static bool GateInMatches
    {
        get => gateInMatches ??= RemoteConfigSettings.Load().MatchGate;
        set => gateInMatches = value;
    }

    /// <summary>The match scene with this flow, played with the set-up <paramref name="setup"/> gives at each load (the profile's, or a replay's).</summary>
    public static SceneDefinition MatchScene(Func<MatchSetup> setup) => GameScene.For(setup, (scene, hud) => AddTo(scene, hud));

    public static sceneManager AddTo(Scene scene, MatchHud hud)
    {
        var look = MenuLook.Current;
        var canvas = UiBuilder.Canvas(scene, "Flow Canvas", sortOrder: 10);
        var stack = scene.CreateObject("Flow Panels", canvas).AddComponent(new ScreenStack());
        var loading = stack.Add("Loading Panel", new FixedScreen(), MenuLook.Background.WithAlpha(0.92f));
        var bar = LoadingPanel.Build(loading.GameObject, look);
        var retryError = stack.Add("Retry Error Panel", new MessageDialog(), MenuLook.Shade).Build(look, GameTexts.T("flow.retryConditions"));
        var flow = scene.CreateObject("Scene Manager").AddComponent(new sceneManager
        {
            LoadingUI = loading.GameObject, progressBar = bar, MainMenuName = MainMenu.SceneName, ILerrorUI = retryError.GameObject,
        });
        hud.Retry = flow.retry;
        hud.ToMenu = flow.mainMenu;
        hud.Watch = flow.watchReplay;
        // A replay's own end panel has nothing more to watch.
        if (scene.FindFirst<Match.Replays.MatchRecorder>() is null) hud.WatchButton.GameObject.SetActive(false);
        scene.CreateObject("Back Key").AddComponent(new MatchBackKey());
        if (GateInMatches) AddGate(scene, stack);
        return flow;
    }

    /// <summary>Puts the match's version gate, with its update panel, into a scene.</summary>
    public static ballHandling AddGate(Scene scene, ScreenStack panels)
    {
        var update = UpdatePanel.Build(panels, MenuLook.Current);
        return scene.CreateObject("Version Gate").AddComponent(new ballHandling
        {
            updateUI = update.GameObject, updateButton = update.Button.GameObject, messageTMP = update.Message,
        });
    }
}

/// <summary>
/// Esc in a match (or the gamepad's B or Start): pauses it, or resumes it when paused; nothing once the match has ended.
/// </summary>
public sealed class MatchBackKey : Component
{
    protected internal override void Update()
    {
        if (game_manager.GMInstance is not { } manager || manager.gameEnded) return;
        if (!Scene.Services.TryTakePause()) return;
        if (manager.pauseUI is { ActiveSelf: true }) manager.Resume();
        else manager.Pause();
    }
}
