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

    public IEnumerable<string> Problems()
    {
        if (Store.ToLowerInvariant() is not ("" or "sqlite" or "redis"))
            yield return $"Rankings:Store must be Sqlite, Redis or empty (as the cluster), not \"{Store}\".";
        if (ArchivedWeeks is < 0 or > 52) yield return $"Rankings:ArchivedWeeks must be 0 to 52, not {ArchivedWeeks}.";
        if (!(PlayerSubmissionsPerMinute > 0) || !(AddressSubmissionsPerMinute > 0) || PlayerSubmissionBurst < 1 || AddressSubmissionBurst < 1)
            yield return "Rankings: the submission rates must be above 0 and their bursts at least 1.";
        if (!(MaxClockAheadSeconds >= 0)) yield return "Rankings:MaxClockAheadSeconds must not be below 0.";
    }
}
