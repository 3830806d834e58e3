using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Screens.Flow;
using Swishmark.Screens.Gates;

namespace Swishmark.Screens.Menu;

/// <summary>
/// The main menu: its entries, the screens they open (on <see cref="Screens"/>), the currency bar, the
/// scene flow and the start-up. A screen reaches all of these through its <see cref="MenuScreen.Menu"/>.
/// Which entries there are and which screens they open is the game's composition (shell/menu).
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>The menu scene's name.</summary>
    public const string SceneName = "menu";

    /// <summary>The menu's entries, top to bottom (the game's list: <c>MenuEntries.All</c>).</summary>
    public IReadOnlyList<MenuEntry> Entries { get; internal set; } = [];

    private readonly Dictionary<Type, MenuScreen> screens = new();
    private readonly Dictionary<MenuEntry, MenuScreen> byEntry = new();

    public ScreenStack Screens { get; internal set; } = null!;
    public MenuHome Home { get; internal set; } = null!;
    public CurrencyPanel Currencies { get; internal set; } = null!;
    public sceneManager Flow { get; internal set; } = null!;
    public updater StartUp { get; internal set; } = null!;

    /// <summary>The menu's error dialog for unmet mode conditions (the scene flow's error panel).</summary>
    public MessageDialog Error { get; internal set; } = null!;

    /// <summary>Every screen, in entry order, built or not yet (see <see cref="MenuScreen.IsBuilt"/>).</summary>
    public IEnumerable<MenuScreen> AllScreens => screens.Values;

    /// <summary>The screen of type <typeparamref name="T"/>, built now if it was not yet.</summary>
    public T Screen<T>() where T : MenuScreen
    {
        var screen = screens.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"The menu has no {typeof(T).Name}.");
        screen.EnsureBuilt();
        return screen;
    }

    /// <summary>Builds every screen not built yet (for a look at all their controls: reviews and tests).</summary>
    public void BuildAllScreens()
    {
        foreach (var screen in screens.Values.ToList()) screen.EnsureBuilt();
    }

    /// <summary>Opens the screen of type <typeparamref name="T"/> over the menu.</summary>
    public T Open<T>() where T : MenuScreen
    {
        var screen = Screen<T>();
        screen.Open();
        return screen;
    }

    /// <summary>Writes the profile's currencies into the currency bar.</summary>
    public void updatePlayerStatPanel() => Currencies.updatePlayerStatPanel();

    public void Quit() => Flow.QuitGame();

    internal void AddScreen(MenuEntry entry, MenuScreen screen)
    {
        screens[screen.GetType()] = screen;
        byEntry[entry] = screen;
    }

    internal void AddScreen(MenuScreen screen) => screens[screen.GetType()] = screen;

    internal void Choose(MenuEntry entry)
    {
        if (entry.Action is { } action) action(this);
        else if (byEntry.TryGetValue(entry, out var screen)) screen.Open();
    }

    protected internal override void Start()
    {
        updatePlayerStatPanel();
        foreach (var screen in screens.Values) screen.OnMenuStart();
    }
}
