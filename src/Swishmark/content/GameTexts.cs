using Swishmark.Platform.Ui;

namespace Swishmark.Content;

/// <summary>
/// Every text of the game's interface, by name. Screens read <c>GameTexts.Table["menu.play"]</c>; the words
/// live here only. Each screen has its own section below (names start with the screen's prefix): add your
/// texts to your section, so that two screens never edit the same lines.
/// </summary>
public static class GameTexts
{
    public static TextTable Table { get; } = new TextTable()
        .Add(Menu)
        .Add(Modes)
        .Add(SceneFlow)
        .Add(StartUp)
        .Add(Shop)
        .Add(Challenges)
        .Add(Settings)
        .Add(Sharing)
        .Add(Lobby);

    /// <summary>Short hand for <c>Table[name]</c>.</summary>
    public static string T(string name) => Table[name];

    // The main menu and what every menu screen shares.
    private static Dictionary<string, string> Menu => new()
    {
        ["menu.title"] = "SWISHMARK",
        ["menu.subtitle"] = "Press, drag, release. Swish.",
        ["menu.play"] = "Play",
        ["menu.online"] = "Online",
        ["menu.shop"] = "Shop",
        ["menu.challenges"] = "Challenges",
        ["menu.settings"] = "Settings",
        ["menu.share"] = "Share",
        ["menu.website"] = "Website",
        ["menu.quit"] = "Quit",
        ["menu.back"] = "Back",
        ["menu.close"] = "OK",
        ["menu.unavailable"] = "coming soon",
        ["menu.fame"] = "Fame",
        ["menu.coins"] = "Coins",
        ["menu.trophies"] = "Trophies",
    };

    // The mode selection.
    private static Dictionary<string, string> Modes => new()
    {
        ["modes.heading"] = "Choose a mode",
        ["modes.prompt"] = "Select a game to play",
        ["modes.costs"] = "Entry",
        ["modes.rewards"] = "Win",
        ["modes.free"] = "Free to enter",
        ["modes.play"] = "Play",
        ["modes.practice"] = "Practice",
        ["modes.leagues"] = "Leagues",
    };

    // Scene flow: loading and the entry conditions.
    private static Dictionary<string, string> SceneFlow => new()
    {
        ["flow.loading"] = "Loading...",
        ["flow.conditions"] = "You do not meet the nessesary conditions to join a game!",
        ["flow.retryConditions"] = "You cannot pay for another try of this mode.",
        ["flow.menu"] = "Menu",
        ["flow.retry"] = "Retry",
        ["flow.resume"] = "Resume",
        ["flow.onlineSoon"] = "Online matches open here soon.",
    };

    // Start-up and the version gate.
    private static Dictionary<string, string> StartUp => new()
    {
        ["startup.updateTitle"] = "Update",
        ["startup.updateMessage"] = "A new version of Swishmark is out. \n Please update to keep playing.",
        ["startup.updateButton"] = "Get the update",
        ["startup.disabled"] = "Thank you for downloading this game. \n Unfortunatly this version is no longer supported. \n If you wish to play this game please look at our official website for a new version.",
        ["startup.offline"] = "Thank you for downloading this game. \n Please connect to the internet to activate it.",
    };

    // The shop.
    private static Dictionary<string, string> Shop => new()
    {
    };

    // The challenges.
    private static Dictionary<string, string> Challenges => new()
    {
    };

    // The settings.
    private static Dictionary<string, string> Settings => new()
    {
    };

    // Sharing and links.
    private static Dictionary<string, string> Sharing => new()
    {
    };

    // The online lobby.
    private static Dictionary<string, string> Lobby => new()
    {
    };
}
