using Swishmark.Engine.Host;
using Swishmark.Engine.Scenes;
using Swishmark.Match;
using Swishmark.Match.Replays;
using Swishmark.Meta.Scores;
using Swishmark.Online.Match;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Shell.Rankings;

/// <summary>
/// Which ends of matches count on the boards, and with what: every single-player match (on its mode's board,
/// its score, its length and the fame it paid, with its replay when it was recorded and is small enough to
/// send), and every online match won by reaching the goal first.
/// </summary>
public static class MatchScores
{
    public static MatchScore? Of(game_manager match, MatchReplay? replay = null) => match.gameEnded && match.selectedN is >= 0 and < ScoreBoards.Modes
        ? new MatchScore(ScoreBoards.Mode(match.selectedN), match.Score, match.PlayedSeconds, Math.Max(0, match.fame), ReplayBytes(replay))
        : null;

    /// <summary>The replay's bytes when they fit a submission; otherwise the result goes without them (and stays unverified).</summary>
    public static byte[]? ReplayBytes(MatchReplay? replay) =>
        replay is not null && ReplayFile.Write(replay) is { Length: <= ScoreSigning.MaxReplayBytes } bytes ? bytes : null;

    public static MatchScore? OfOnline(muliPlayersGameManager match) => match.WonOnGoal
        ? new MatchScore(ScoreBoards.Online, match.Score, match.PlayedSeconds, Math.Max(0, match.fame))
        : null;
}

/// <summary>
/// Hands each counted end of a match to the score service, which keeps it and sends it. The match publishes its
/// end; this listens. A match is decided once on each device, so an end is reported as it happens.
/// </summary>
public sealed class MatchScoreReporter
{
    private readonly GameHost host;

    private MatchScoreReporter(GameHost host) => this.host = host;

    public static void Install(GameHost host)
    {
        var reporter = new MatchScoreReporter(host);
        host.Scenes.SceneChanged += reporter.OnSceneChanged;
    }

    private void OnSceneChanged(Scene scene)
    {
        if (scene.FindFirst<MatchManager>() is { } match) match.MatchEnded += OnMatchEnded;
    }

    private void OnMatchEnded(MatchManager match)
    {
        var score = match switch
        {
            // The replay so far holds the frame of the end: played back, it ends as this match did.
            game_manager { Setup.IsReplay: true } => null,
            game_manager single => MatchScores.Of(single, match.Scene.FindFirst<MatchRecorder>()?.Snapshot()),
            muliPlayersGameManager { Setup.IsReplay: true } => null,
            muliPlayersGameManager online => MatchScores.OfOnline(online),
            _ => null,
        };
        if (score is not null) Report(score);
    }

    private void Report(MatchScore score)
    {
        var scores = host.Services.Scores;
        if (scores.Report(score) is not null) scores.SendSoon();
    }
}
