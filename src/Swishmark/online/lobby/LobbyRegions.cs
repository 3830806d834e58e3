namespace Swishmark.Online.Lobby;

/// <summary>The region list of the lobby, in the order of its drop-down: a label and the service's code each.</summary>
public static class LobbyRegions
{
    public sealed record Region(string Code, string Label);

    /// <summary>The first entry leaves the choice of region to the service.</summary>
    public static IReadOnlyList<Region> All { get; } =
    [
        new("", "Best region"),
        new("us", "USA East"),
        new("usw", "USA West"),
        new("eu", "Europe"),
        new("in", "India"),
        new("cae", "Canada East"),
        new("asia", "Asia"),
        new("au", "Australia"),
        new("jp", "Japan"),
        new("ru", "Russia"),
        new("rue", "Russia East"),
        new("za", "South Africa"),
        new("sa", "South America"),
        new("kr", "South Korea"),
        new("tr", "Turkey"),
    ];

    /// <summary>The code of a drop-down index; an index outside the list gives the service's choice.</summary>
    public static string CodeAt(int index) => index >= 0 && index < All.Count ? All[index].Code : "";

    /// <summary>The index of a code, or -1.</summary>
    public static int IndexOf(string code)
    {
        for (var i = 0; i < All.Count; i++) if (All[i].Code == code) return i;
        return -1;
    }
}
