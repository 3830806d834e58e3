namespace Swishmark.Online;

/// <summary>
/// The names the game registers with the room service: the templates it creates online and the methods
/// it calls remotely. The room client answers only these methods; a server the game starts itself allows
/// exactly these; a standalone server lists the same in its settings.
/// </summary>
public sealed record OnlineNames(IReadOnlyList<string> Templates, IReadOnlyList<string> Methods)
{
    public const string ReadyNotice = "changeReadyStatForOponenet";
    public const string ScoreNotice = "otherPlayerScored";
    public const string WinNotice = "oponenetHasWon";

    /// <summary>The online match: one ball template per ball of each style, and its three notices.</summary>
    public static OnlineNames Match { get; } = new(
        [.. Enumerable.Range(0, 5).Select(i => $"flexibleBall{i}"), .. Enumerable.Range(0, 5).Select(i => $"aimedBall{i}")],
        [ReadyNotice, ScoreNotice, WinNotice]);

    public bool IsMethod(string name) => Methods.Contains(name);
}
