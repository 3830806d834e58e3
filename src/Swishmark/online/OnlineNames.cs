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

    /// <summary>After the end: this player wants a rematch in the same room.</summary>
    public const string RematchNotice = "rematchWanted";

    /// <summary>The template name of the flexible ball of list index <paramref name="index"/>.</summary>
    public static string FlexibleBall(int index) => $"flexibleBall{index}";

    /// <summary>The template name of the aimed ball of list index <paramref name="index"/>.</summary>
    public static string AimedBall(int index) => $"aimedBall{index}";

    /// <summary>The scene identity of the online match manager, through which the three notices travel.</summary>
    public const int ManagerIdentity = 1;

    /// <summary>The online match: one ball template per ball of each style, and its three notices.</summary>
    public static OnlineNames Match { get; } = new(
        [.. Enumerable.Range(0, 5).Select(FlexibleBall), .. Enumerable.Range(0, 5).Select(AimedBall)],
        [ReadyNotice, ScoreNotice, WinNotice, RematchNotice]);

    public bool IsMethod(string name) => Methods.Contains(name);
}
