using System.Collections;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Routines;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Profile;

namespace Swishmark.Screens.Flow;

/// <summary>
/// Moves the player between scenes: from the menu into a match once the chosen mode's entry costs are paid,
/// back to the menu, into another try of the same match, or into any scene by name, showing the loading
/// panel with its progress bar while the next scene loads. One lives in each scene with such controls.
/// </summary>
public sealed class sceneManager : Component
{
    /// <summary>The pause before a match starts loading, so the player sees the loading panel come up.</summary>
    public const float MatchLoadPause = 0.55f;

    /// <summary>How often the progress bar is refreshed.</summary>
    public const float ProgressRefresh = 0.1f;

    /// <summary>The loader reports at most this much until the scene switches; the bar shows it as full.</summary>
    public const float LoaderCeiling = 0.9f;

    public GameObject? LoadingUI;
    public UiImage? progressBar;
    public string MainMenuName = "";
    public float loadDelay = 3;
    public GameObject? errorUI;
    public UiText? errorText;
    public GameObject? ILerrorUI;
    public IReadOnlyList<singleModeBluePrint> levels = Catalog.Modes;

    /// <summary>The load in progress, if any (for tests and the loading panel).</summary>
    public SceneLoad? CurrentLoad { get; private set; }

    protected internal override void Start()
    {
        UiScreen.Hide(LoadingUI);
        UiScreen.Hide(errorUI);
    }

    /// <summary>The menu's play control.</summary>
    public void playLevel() => checkForConditions();

    public void checkForConditions()
    {
        if (EntryConditions.Charge(SelectedMode) != EntryCost.None) showSingleModeErrorUI();
        else loadSelectedSingleModeLevel();
    }

    public void showSingleModeErrorUI()
    {
        if (errorText is not null) errorText.Text = GameTexts.T("flow.conditions");
        UiScreen.Show(errorUI);
    }

    public void loadSelectedSingleModeLevel() => StartRoutine(dLoadingSelectedLevel(Match.Scenes.GameScene.Name));

    /// <summary>The match's retry control: the same mode again, its entry costs charged again.</summary>
    public void retry()
    {
        Scene.Clock.TimeScale = 1;
        checkForRetryConditions();
    }

    public void checkForRetryConditions()
    {
        if (EntryConditions.Charge(SelectedMode) != EntryCost.None) showInLevelRetryError();
        else Scene.Director?.LoadAsync(Scene.BuildIndex);
    }

    public void showInLevelRetryError() => UiScreen.Show(ILerrorUI);

    /// <summary>The matches' menu controls.</summary>
    public void mainMenu()
    {
        Scene.Clock.TimeScale = 1;
        StartRoutine(mainMenuloader());
    }

    /// <summary>
    /// The end panel's Watch: the match's recording ends before this frame (the press is not part of the match) and
    /// is handed to the menu, which opens the replay viewer on it.
    /// </summary>
    public void watchReplay()
    {
        if (Scene.FindFirst<Match.Replays.MatchRecorder>()?.FinishBeforeThisFrame() is { } replay) Match.Replays.ReplayHandOver.Watch(replay);
        mainMenu();
    }

    public void loadLevel(string lname)
    {
        Scene.Clock.TimeScale = 1;
        StartRoutine(loadingEnum(lname));
    }

    public void setLoadDelay(float n) => loadDelay = n;

    public void delayedLoadScene(string sc_name) => StartRoutine(delayedLoad(sc_name));

    public void QuitGame() => Scene.Services.RequestQuit();

    public IEnumerator mainMenuloader() => loadingEnum(MainMenuName);

    /// <summary>Loads a scene in the background behind the loading panel.</summary>
    public IEnumerator loadingEnum(string lname)
    {
        var load = StartLoad(lname);
        if (load is null) return Enumerable.Empty<object>().GetEnumerator();
        UiScreen.Show(LoadingUI);
        return ShowProgress(load);
    }

    public IEnumerator dLoadingSelectedLevel(string lname)
    {
        UiScreen.Show(LoadingUI);
        SetProgress(0);
        yield return Wait.Seconds(MatchLoadPause);
        if (StartLoad(lname) is { } load) yield return ShowProgress(load);
        else UiScreen.Hide(LoadingUI);
    }

    public IEnumerator delayedLoad(string sc_name)
    {
        Log.Write("loadDelay" + loadDelay);
        yield return Wait.Seconds(loadDelay);
        yield return loadingEnum(sc_name);
    }

    /// <summary>What the progress bar shows for a loader's progress: divided by its ceiling, 0 to 1.</summary>
    public static float BarValue(float progress) => Math.Clamp(progress / LoaderCeiling, 0, 1);

    private singleModeBluePrint SelectedMode => levels[Math.Clamp(PlayerStats.selectedMode, 0, levels.Count - 1)];

    /// <summary>Starts loading a scene; a name the build list lacks is logged and loads nothing (the player stays).</summary>
    private SceneLoad? StartLoad(string name)
    {
        if (Scene.Director is not { } director)
        {
            Log.Write($"No scene can be loaded from \"{Scene.Name}\": it was not loaded by a director.");
            return null;
        }
        try
        {
            return CurrentLoad = director.LoadAsync(name);
        }
        catch (ArgumentException e)
        {
            Log.Write(e.Message);
            return null;
        }
    }

    private IEnumerator ShowProgress(SceneLoad load)
    {
        while (!load.IsDone)
        {
            SetProgress(load.Progress);
            yield return Wait.Seconds(ProgressRefresh);
        }
    }

    private void SetProgress(float progress)
    {
        if (progressBar is not null) progressBar.FillAmount = BarValue(progress);
    }
}
