using Swishmark.Meta;
using Swishmark.Platform.Scenes;
using Swishmark.Platform.Ui;
using Swishmark.Shell.Flow;

namespace Swishmark.Shell.Menu;

/// <summary>
/// The main menu: its entries, the screens they open (on <see cref="Screens"/>), the currency bar, the
/// scene flow and the start-up. A screen reaches all of these through its <see cref="MenuScreen.Menu"/>.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>
    /// The menu's entries, top to bottom: one line each. An entry whose screen is being built stays
    /// <c>Unavailable</c> until the screen exists; then its line becomes <c>MenuEntry.Opens&lt;TheScreen&gt;(...)</c>.
    /// </summary>
    public static IReadOnlyList<MenuEntry> Entries { get; } =
    [
        // Play: the mode selection, with each mode's costs and rewards.
        MenuEntry.Opens<singleModeSelector>("menu.play", primary: true),
        // Online: the lobby and its rooms.
        MenuEntry.Opens<Online.Lobby.OnlineScreen>("menu.online"),
        // Shop: balls, skins and courts.
        MenuEntry.Opens<ShopManager>("menu.shop"),
        // Challenges: daily and one-time tasks.
        MenuEntry.Opens<challengesManager>("menu.challenges"),
        // Leaderboard: the score boards, this week's and all time's.
        MenuEntry.Opens<Meta.Rankings.LeaderboardScreen>("menu.leaderboard"),
        // Settings: volume, vibration, camera shake.
        MenuEntry.Opens<Settings>("menu.settings"),
        // Share: a screenshot or a room invitation.
        MenuEntry.Runs("menu.share", menu => menu.Screen<Sharing.SharePanel>().Sharing.shareGame()),
        // Website: the game's page.
        MenuEntry.Runs("menu.website", menu => menu.Screen<Settings>().Links.openLink(GameLinks.Website)),
    ];

    /// <summary>
    /// Screens that other screens open rather than an entry, drawn in this order over the entries' screens:
    /// the share panel (drawn over the screen being shared) and the desktop's share sheet.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<MenuScreen> Make, bool Shaded)> Panels { get; } =
    [
        ("Share Panel", () => new Sharing.SharePanel(), false),
        ("Share Sheet", () => new Sharing.ShareDialog(), true),
    ];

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
