using Swishmark.Meta;
using Swishmark.Meta.Rankings;
using Swishmark.Meta.Sharing;
using Swishmark.Online.Lobby;
using Swishmark.Screens.Menu;

namespace Swishmark.Shell.Menu;

/// <summary>The main menu's entries and the panels other screens open: which screen of which part of the game each one is.</summary>
public static class MenuEntries
{
    /// <summary>
    /// The menu's entries, top to bottom: one line each. An entry whose screen is being built stays
    /// <c>Unavailable</c> until the screen exists; then its line becomes <c>MenuEntry.Opens&lt;TheScreen&gt;(...)</c>.
    /// </summary>
    public static IReadOnlyList<MenuEntry> All { get; } =
    [
        // Play: the mode selection, with each mode's costs and rewards.
        MenuEntry.Opens<singleModeSelector>("menu.play", primary: true),
        // Online: the lobby and its rooms.
        MenuEntry.Opens<OnlineScreen>("menu.online"),
        // Shop: balls, skins and courts.
        MenuEntry.Opens<ShopManager>("menu.shop"),
        // Challenges: daily and one-time tasks.
        MenuEntry.Opens<challengesManager>("menu.challenges"),
        // Leaderboard: the score boards, this week's and all time's.
        MenuEntry.Opens<LeaderboardScreen>("menu.leaderboard"),
        // Settings: volume, vibration, camera shake.
        MenuEntry.Opens<Settings>("menu.settings"),
        // Share: a screenshot or a room invitation.
        MenuEntry.Runs("menu.share", menu => menu.Screen<SharePanel>().Sharing.shareGame()),
        // Website: the game's page.
        MenuEntry.Runs("menu.website", menu => menu.Screen<Settings>().Links.openLink(GameLinks.Website)),
    ];

    /// <summary>
    /// Screens that other screens open rather than an entry, drawn in this order over the entries' screens:
    /// the kept replays (from the leaderboard) and the replay viewer, the share panel (drawn over the screen
    /// being shared) and the desktop's share sheet.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<MenuScreen> Make, PanelBackground Background)> Panels { get; } =
    [
        ("Replays", () => new Meta.Replays.ReplaysScreen(), PanelBackground.Screen),
        ("Replay Viewer", () => new Meta.Replays.ReplayViewer(), PanelBackground.Screen),
        ("Share Panel", () => new SharePanel(), PanelBackground.None),
        ("Share Sheet", () => new ShareDialog(), PanelBackground.Shade),
    ];
}

/// <summary>What a panel is drawn over: nothing (the screen below shows through), a shade over the screen below, or a screen's own background.</summary>
public enum PanelBackground
{
    None,
    Shade,
    Screen,
}
