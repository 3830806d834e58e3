namespace Swishmark.Rooms.Protocol;

/// <summary>How a board counts a player's new result.</summary>
public enum BoardRule
{
    /// <summary>The player's best single result stands (a mode's best score).</summary>
    Best,
    /// <summary>Every result adds to the player's total (fame won, online wins).</summary>
    Sum,
}

/// <summary>
/// The score boards, by name, for the game and the server alike: the best single-match score of each of
/// the eight modes ("mode-0" to "mode-7"), the fame the player's matches have won ("fame") and the online
/// matches they have won ("online"). Higher is better on every board. Each board has an all-time period and
/// a weekly one (ISO weeks, UTC).
/// </summary>
public static class ScoreBoards
{
    public const string Fame = "fame";
    public const string Online = "online";
    public const int Modes = 8;

    public const string AllTime = "all";
    public const string Week = "week";

    /// <summary>The HTTP paths: results are posted to <see cref="SubmitPath"/>, boards read under <see cref="BoardsPath"/>/{board}.</summary>
    public const string SubmitPath = "/scores";
    public const string BoardsPath = "/scores";

    /// <summary>Most rows one read returns.</summary>
    public const int MaxLimit = 100;
    public const int DefaultLimit = 10;

    public static string Mode(int index) => "mode-" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every board, modes first.</summary>
    public static IReadOnlyList<string> All { get; } = [.. Enumerable.Range(0, Modes).Select(Mode), Fame, Online];

    public static bool IsBoard(string? name) => name is not null && All.Contains(name);

    /// <summary>A board a match's result is posted for: a mode's board or the online board (fame comes along with each).</summary>
    public static bool IsMatchBoard(string? name) => IsBoard(name) && name != Fame;

    public static BoardRule RuleOf(string board) => board is Fame or Online ? BoardRule.Sum : BoardRule.Best;

    /// <summary>The mode of a mode board, or null for the others.</summary>
    public static int? ModeOf(string board) =>
        board.StartsWith("mode-", StringComparison.Ordinal) && int.TryParse(board.AsSpan(5), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var mode) && mode is >= 0 and < Modes && board == Mode(mode)
            ? mode : null;

    public static bool IsPeriod(string? period) => period is AllTime or Week;
}
