using System.Diagnostics;
using System.Numerics;
using Swishmark.Engine;
using Swishmark.Engine.Config;
using Swishmark.Engine.Host;
using Swishmark.Engine.Input;
using Swishmark.Engine.Prefs;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Match.Replays;
using Swishmark.Meta.Replays;
using Swishmark.Profile;
using Swishmark.Screens.Gates;
using Swishmark.Screens.Menu;
using Swishmark.Shell;
using Swishmark.Shell.Menu;
using Swishmark.Shell.Sim;
using Swishmark.Tests.Profile;

namespace Swishmark.Tests.Shell;

/// <summary>
/// The main menu run headless, the whole game behind it: the real scenes, the scene flow and the start-up,
/// with a remote configuration the test controls. Controls are pressed and released where they are drawn,
/// as a player would; nothing calls their handlers directly.
/// </summary>
public abstract class MenuTest : ProfileTest
{
    protected HeadlessRunner Runner = null!;
    protected readonly FakeRemoteConfig Config = new() { Version = BuildTokens.Menu };
    protected RemoteConfigClient ConfigClient = null!;

    protected MenuTest()
    {
        Preferences.Open(DataFolder);
        updater.newBall = false;
        updater.savedBall = "";
        updater.profileLoadedThisRun = false;
        Swishmark.Profile.ProfileNotices.Clear();
    }

    /// <summary>Builds the game at the menu (or <paramref name="firstScene"/>) and runs its first frame.</summary>
    protected void StartMenu(string firstScene = MainMenuScene.Name, float frameSeconds = 1f / 60f, TimeSpan? configTimeout = null)
    {
        // A new host is a new run of the game: its first menu reads the profile file again.
        updater.profileLoadedThisRun = false;
        var services = new GameServices();
        ConfigClient = new RemoteConfigClient(Config, configTimeout ?? TimeSpan.FromSeconds(2));
        services.UseRemoteConfig(() => ConfigClient);
        ConfigureServices(services);
        Runner = new HeadlessRunner(GameBoot.Start(services, firstScene), frameSeconds);
        Runner.Frame();
    }

    /// <summary>A bot's whole match of <paramref name="mode"/>, recorded as the simulation records it; the test's profile is left as it was.</summary>
    protected MatchReplay RecordedMatch(int mode, int seed)
    {
        var simulation = new Simulation(GameOptions.Parse(["simulate", "--mode", mode.ToString(), "--player", "bot", "--seed", seed.ToString()], out _));
        simulation.Run();
        GameData.DeleteTemporaryFolder();
        ResetProfile();
        Ssystem.dir = DataFolder;
        Preferences.Open(DataFolder);
        return simulation.Recording!;
    }

    /// <summary>Keeps a short recorded match among the profile's replays: the replays' list shows a row, and the viewer plays it.</summary>
    protected void KeepAReplay() => Assert.NotNull(ReplayShelf.OfProfile().Keep(RecordedMatch(mode: 5, seed: 1)));

    /// <summary>
    /// Starts the game as the window does, with a sound device (so a match has its music to choose) and coins
    /// for any mode's entry; no frame is run yet.
    /// </summary>
    protected void StartLikeTheWindow()
    {
        PlayerStats.bCoins = 500;
        Ssystem.SV();
        updater.profileLoadedThisRun = false;
        var services = new GameServices(audio: new PlayingAudio());
        ConfigClient = new RemoteConfigClient(Config, TimeSpan.FromSeconds(2));
        services.UseRemoteConfig(() => ConfigClient);
        Runner = new HeadlessRunner(GameBoot.Start(services));
    }

    /// <summary>Sets the game's services up before it starts (a test's calendar, frame capture or clipboard).</summary>
    protected virtual void ConfigureServices(GameServices services) { }

    /// <summary>Loads the menu scene again, as a return from a match does, and runs its first frame.</summary>
    protected void RestartMenu()
    {
        Runner.Host.Scenes.LoadNow(MainMenuScene.Name);
        Runner.Frame();
    }

    protected Scene Scene => Runner.Scene;
    protected MainMenu Menu => Scene.FindFirst<MainMenu>() ?? throw new InvalidOperationException($"The scene \"{Scene.Name}\" is not the menu.");

    /// <summary>
    /// The element on the object named <paramref name="name"/> in the active scene: the shown one when several
    /// screens have an object of that name ("Back Button"), else the first.
    /// </summary>
    protected T Control<T>(string name) where T : UiElement
    {
        var named = Named(name).ToList();
        var obj = named.FirstOrDefault(o => o.ActiveInHierarchy) ?? named.FirstOrDefault();
        return obj?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} named \"{name}\" in \"{Scene.Name}\".");
    }

    /// <summary>
    /// Every object of the active scene named <paramref name="name"/>, in scene order. The menu builds its
    /// screens when first opened: a name found on no built screen builds them all and is looked for again, so
    /// a test can look at a screen's controls without opening it, as the player's eyes cannot.
    /// </summary>
    protected IEnumerable<GameObject> Named(string name)
    {
        IEnumerable<GameObject> Walk(GameObject o) => o.Children.SelectMany(Walk).Prepend(o);
        var found = Scene.Roots.SelectMany(Walk).Where(o => o.Name == name).ToList();
        if (found.Count > 0 || Scene.FindFirst<MainMenu>() is not { } menu || menu.AllScreens.All(s => s.IsBuilt)) return found;
        menu.BuildAllScreens();
        return Scene.Roots.SelectMany(Walk).Where(o => o.Name == name).ToList();
    }

    protected UiButton Button(string name) => Control<UiButton>(name);
    protected string Text(string name) => Control<UiText>(name).Text;

    /// <summary>Whether an object named <paramref name="name"/> is shown.</summary>
    protected bool Shown(string name) => Named(name).Any(o => o.ActiveInHierarchy);

    protected void Press(string name) => Runner.PressOn(InView(Control<UiElement>(name)));
    protected void Release(string name) => Runner.ReleaseOn(Control<UiElement>(name));

    /// <summary>A tap on the control named <paramref name="name"/>: press in one frame, release in the next.</summary>
    protected void Click(string name) => Runner.ClickOn(InView(Control<UiElement>(name)));

    /// <summary>Drags the handle of the slider named <paramref name="name"/> to <paramref name="fraction"/> of its track.</summary>
    protected void DragSliderTo(string name, float fraction)
    {
        var rect = InView(Control<UiSlider>(name)).ScreenRect;
        var at = new Vector2(rect.X + rect.Width * fraction, rect.Center.Y);
        Runner.PressScreen(rect.Center);
        Step();
        Runner.MoveScreen(at);
        Step();
        Runner.ReleaseScreen(at);
        Step();
    }

    /// <summary>Scrolls the lists an element sits in so that it is in view, as a player drags a list to reach a row.</summary>
    protected static T InView<T>(T element) where T : UiElement
    {
        for (var o = element.GameObject; o.Parent is { } parent; o = parent)
            if (parent.Parent?.GetComponent<UiScrollList>() is { } list && ReferenceEquals(list.Content, parent) && o.GetComponent<UiElement>() is { } row)
                list.ScrollIntoView(row);
        return element;
    }

    protected void Step(int frames = 1) => Runner.Frames(frames);
    protected void RunFor(float seconds) => Runner.Run(seconds);
    protected void PressBack() => Runner.PressKey(GameKey.Back);

    /// <summary>
    /// Opens every screen of the menu in turn, each page and dialog of the ones that have several (the lobby's
    /// panels, the shop's pages and its dialog, the mode selection with each mode), and the error dialog, and
    /// hands each to <paramref name="check"/> while it is in front: a name, its root, and its parts that are
    /// hidden until something happens (shown by the check itself if it wants them).
    /// </summary>
    protected void ForEachScreen(Action<string, GameObject, GameObject[]> check)
    {
        check("home", Menu.Home.GameObject, []);
        foreach (var screen in Menu.AllScreens.ToList())
        {
            screen.EnsureBuilt();
            screen.Open();
            Step(2);
            switch (screen)
            {
                case Swishmark.Online.Lobby.OnlineScreen online:
                    check("online", online.GameObject, []);
                    online.OpenLobby();
                    Step(3);
                    var lobby = online.LobbyScreen;
                    check("lobby", lobby.GameObject, [lobby.GettingReadyPanel, lobby.RegionPanel, lobby.RoomPanel]);
                    lobby.Close();
                    break;
                case Swishmark.Meta.ShopManager shop:
                    foreach (var tab in new[] { "Shop Balls Tab", "Shop Skins Tab", "Shop Courts Tab" })
                    {
                        Click(tab);
                        check("shop " + tab, shop.GameObject, []);
                    }
                    Click("Shop Balls Tab");
                    Click("Flexible Ball 4");
                    check("shop dialog", shop.utilityUI, []);
                    break;
                case Swishmark.Meta.singleModeSelector modes:
                    check("modes", modes.GameObject, []);
                    for (var mode = 0; mode < Swishmark.Content.Catalog.Modes.Count; mode++)
                    {
                        Click("Mode " + mode);
                        check("modes, mode " + mode, modes.GameObject, []);
                    }
                    break;
                case ReplayViewer viewer when ReplayShelf.OfProfile().List() is [{ Playable: true } kept, ..]:
                    viewer.Watch(kept.Replay);
                    Step(2);
                    check(screen.GetType().Name, screen.GameObject, []);
                    break;
                default:
                    check(screen.GetType().Name, screen.GameObject, []);
                    break;
            }
            Menu.Screens.CloseAbove(Menu.Home);
            Step();
        }
        Menu.Error.Open();
        Step();
        check("error", Menu.Error.GameObject, []);
        Menu.Error.Close();
        Step();
    }

    /// <summary>Runs frames until the remote configuration's answers have arrived and been looked at.</summary>
    protected void WaitForConfig()
    {
        var watch = Stopwatch.StartNew();
        while (ConfigClient.Pending > 0 && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(1);
            Runner.Frame();
        }
        Assert.Equal(0, ConfigClient.Pending);
        // The answer is read, then looked at after one more frame.
        Step(3);
    }

    /// <summary>Runs frames until the scene named <paramref name="name"/> is the active one.</summary>
    protected void RunUntilScene(string name, float maxSeconds = 5)
        => Assert.True(Runner.RunUntil(() => Runner.Host.Scenes.Active?.Name == name, maxSeconds), $"\"{name}\" did not load; in \"{Scene.Name}\".");

    public override void Dispose()
    {
        Log.Sink = null;
        Swishmark.Profile.ProfileNotices.Clear();
        updater.profileLoadedThisRun = false;
        updater.newBall = false;
        updater.savedBall = "";
        base.Dispose();
    }
}
