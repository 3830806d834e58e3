using System.Globalization;
using Swishmark.Engine;
using Swishmark.Match.Replays;

namespace Swishmark.Meta.Replays;

/// <summary>One kept replay as the list shows it: its file, what it says of its match, and whether this build plays it.</summary>
public sealed record KeptReplay(string Path, MatchReplay Replay, bool IsBest, bool Playable)
{
    public ReplaySummary Summary => Replay.Summary;
}

/// <summary>
/// The replays kept in the data folder's replays/ folder: the ten latest matches that ended
/// (recent-DATE-TIME-…), and apart from them the best-scoring match of each mode (best-mode-N) and of each online
/// room type (best-online-N, the own side's score), which the latest ten never push out. Each file is written whole or not at all;
/// a folder that cannot be used is said in the log, and the game plays on without keeping replays.
/// </summary>
public sealed class ReplayShelf(string dataFolder)
{
    /// <summary>The shelf of the data folder the profile is kept in.</summary>
    public static ReplayShelf OfProfile() => new(Profile.Ssystem.dir);

    public const string FolderName = "replays";
    public const int RecentKept = 10;

    public string Folder { get; } = System.IO.Path.Combine(dataFolder, FolderName);

    /// <summary>
    /// Keeps an ended match's replay among the latest, and as its mode's best when it scored more than the best
    /// kept (the first of equal scores stays). Returns the latest's file, or null when it was not kept.
    /// </summary>
    public string? Keep(MatchReplay replay)
    {
        if (!replay.Summary.Ended) return null;
        if (ReplayFile.Write(replay) is not { } bytes)
        {
            Log.Write("replays: the match's replay is larger than a replay can be; it was not kept");
            return null;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            var when = replay.Summary.PlayedAt.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var recent = System.IO.Path.Combine(Folder, $"recent-{when}-{Tag(replay)}{ReplayFile.Extension}");
            AtomicFile.WriteAllBytes(recent, bytes);
            var best = BestPath(replay);
            if (!File.Exists(best) || ReplayFile.Read(best, anyBuild: true).Replay is not { } kept || replay.Summary.Score > kept.Summary.Score)
                AtomicFile.WriteAllBytes(best, bytes);
            DropOldRecent();
            return recent;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"replays: the match's replay could not be kept in {Folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The kept replays, the bests first (by mode, then the online ones), then the latest, newest first. Files that are no replay are left out.</summary>
    public IReadOnlyList<KeptReplay> List()
    {
        string[] files;
        try
        {
            files = Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*" + ReplayFile.Extension) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"replays: {Folder} cannot be listed: {e.Message}");
            return [];
        }
        var kept = new List<KeptReplay>();
        foreach (var file in files)
        {
            var name = System.IO.Path.GetFileName(file);
            if (!name.StartsWith("best-", StringComparison.Ordinal) && !name.StartsWith("recent-", StringComparison.Ordinal)) continue;
            if (ReplayFile.Read(file, anyBuild: true) is not { Replay: { } replay } read)
            {
                Log.Write($"replays: {name} is left out of the list: {ReplayFile.Read(file).Problem}");
                continue;
            }
            var thisBuilds = ReplayFile.IsThisBuilds(replay);
            if (thisBuilds && ReplayStages.ProblemOf(replay) is { } problem)
            {
                Log.Write($"replays: {name} is left out of the list: {problem}");
                continue;
            }
            kept.Add(new KeptReplay(file, replay, name.StartsWith("best-", StringComparison.Ordinal), thisBuilds));
        }
        return kept.OrderByDescending(k => k.IsBest).ThenBy(k => k.IsBest ? (int)k.Replay.Kind : 0).ThenBy(k => k.IsBest ? k.Replay.Mode : 0)
            .ThenByDescending(k => k.Summary.PlayedAt).ToList();
    }

    private string BestPath(MatchReplay replay) => System.IO.Path.Combine(Folder, $"best-{Tag(replay)}{ReplayFile.Extension}");

    /// <summary>What a kept file's name says of its match: its mode, or an online match's room type (whose best is kept apart too).</summary>
    private static string Tag(MatchReplay replay) =>
        (replay.Kind == ReplayKind.Online ? "online-" : "mode-") + replay.Mode.ToString(CultureInfo.InvariantCulture);

    private void DropOldRecent()
    {
        // The names sort as their times do.
        var recent = Directory.GetFiles(Folder, "recent-*" + ReplayFile.Extension).OrderByDescending(f => f, StringComparer.Ordinal).ToList();
        foreach (var old in recent.Skip(RecentKept))
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Write($"replays: {old} could not be removed: {e.Message}");
            }
        }
    }
}
