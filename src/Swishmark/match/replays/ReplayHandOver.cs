namespace Swishmark.Match.Replays;

/// <summary>
/// A replay to watch as soon as the menu starts: the one a match's end panel asked for, or the one the command
/// line names. Taken once.
/// </summary>
public static class ReplayHandOver
{
    private static MatchReplay? waiting;

    public static void Watch(MatchReplay replay) => waiting = replay;

    /// <summary>The replay waiting to be watched, if any; it waits no more.</summary>
    public static MatchReplay? Take()
    {
        var replay = waiting;
        waiting = null;
        return replay;
    }
}
