namespace Swishmark.Rooms.Rankings;

/// <summary>The settings of the score boards (section "Rankings").</summary>
public sealed class RankingsSection
{
    /// <summary>"Sqlite" (an embedded database in the data folder) or "Redis" (the cluster's Redis); "" follows Cluster:Mode.</summary>
    public string Store { get; set; } = "";

    /// <summary>How many ended weeks each weekly board keeps, read-only.</summary>
    public int ArchivedWeeks { get; set; } = 4;

    /// <summary>Results one player may post: a burst, then this many a minute (a match lasts longer than ten seconds).</summary>
    public double PlayerSubmissionsPerMinute { get; set; } = 6;
    public int PlayerSubmissionBurst { get; set; } = 20;

    /// <summary>Results from one network address, whoever's they are (players behind one router share it).</summary>
    public double AddressSubmissionsPerMinute { get; set; } = 30;
    public int AddressSubmissionBurst { get; set; } = 60;

    /// <summary>How far ahead of the server's clock a result's time of play may be (clocks differ a little).</summary>
    public double MaxClockAheadSeconds { get; set; } = 300;

    /// <summary>
    /// The game's replay checker: its executable, or its .dll (run with the dotnet host), which the node runs as
    /// "replay FILE" to play a result's replay with the game's own match code. "" (the default): replays are not
    /// played, and every result stays unverified.
    /// </summary>
    public string ReplayChecker { get; set; } = "";

    /// <summary>The longest one check may take; a checker still playing then is stopped, and the result stays unverified.</summary>
    public double ReplayCheckSeconds { get; set; } = 60;

    /// <summary>How many checks run at once on the node; more wait their turn, within the check's time.</summary>
    public int ReplayChecksAtOnce { get; set; } = 2;

    /// <summary>Whether the boards show verified results only (a result its replay reproduced); without a checker they then show none.</summary>
    public bool VerifiedOnly { get; set; }

    public IEnumerable<string> Problems()
    {
        if (ReplayChecker.Length > 0 && !File.Exists(ReplayChecker))
            yield return $"Rankings:ReplayChecker names no file: \"{ReplayChecker}\".";
        if (!(ReplayCheckSeconds > 0 && ReplayCheckSeconds <= 600)) yield return "Rankings:ReplayCheckSeconds must be above 0 and at most 600.";
        if (ReplayChecksAtOnce is < 1 or > 64) yield return "Rankings:ReplayChecksAtOnce must be 1 to 64.";
        if (Store.ToLowerInvariant() is not ("" or "sqlite" or "redis"))
            yield return $"Rankings:Store must be Sqlite, Redis or empty (as the cluster), not \"{Store}\".";
        if (ArchivedWeeks is < 0 or > 52) yield return $"Rankings:ArchivedWeeks must be 0 to 52, not {ArchivedWeeks}.";
        if (!(PlayerSubmissionsPerMinute > 0) || !(AddressSubmissionsPerMinute > 0) || PlayerSubmissionBurst < 1 || AddressSubmissionBurst < 1)
            yield return "Rankings: the submission rates must be above 0 and their bursts at least 1.";
        if (!(MaxClockAheadSeconds >= 0)) yield return "Rankings:MaxClockAheadSeconds must not be below 0.";
    }
}
