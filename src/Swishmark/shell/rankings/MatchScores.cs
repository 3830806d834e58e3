using Swishmark.Match;
using Swishmark.Online.Match;
using Swishmark.Platform.Host;
using Swishmark.Platform.Scenes;
using Swishmark.Platform.Scores;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Shell.Rankings;

/// <summary>
/// Which ends of matches count on the boards, and with what: every single-player match (on its mode's board,
/// its score, its length and the fame it paid), and every online match won by reaching the goal first.
/// </summary>
public static class MatchScores
{
    public static MatchScore? Of(game_manager match) => match.gameEnded && match.selectedN is >= 0 and < ScoreBoards.Modes
        ? new MatchScore(ScoreBoards.Mode(match.selectedN), match.Score, match.PlayedSeconds, Math.Max(0, match.fame))
        : null;

    public static MatchScore? OfOnline(muliPlayersGameManager match) => match.WonOnGoal
        ? new MatchScore(ScoreBoards.Online, match.Score, match.PlayedSeconds, Math.Max(0, match.fame))
        : null;
}

/// <summary>
/// Hands each counted end of a match to the score service, which keeps it and sends it. The match publishes its
/// end; this listens. An online win is reported a few seconds after it (or when its scene is left): a win the
/// other player turns out to have reached first is taken back meanwhile and not reported.
/// </summary>
public sealed class MatchScoreReporter
{
    /// <summary>Seconds of real time an online win waits for the other player's notice before it counts.</summary>
    public const double OnlineSettleSeconds = 5;

    private readonly GameHost host;
    private muliPlayersGameManager? settling;
    private double settlingSince;

    private MatchScoreReporter(GameHost host) => this.host = host;

    public static void Install(GameHost host)
    {
        var reporter = new MatchScoreReporter(host);
        host.Scenes.SceneChanged += reporter.OnSceneChanged;
        host.BetweenFrames += reporter.Settle;
    }

    private void OnSceneChanged(Scene scene)
    {
        SettleNow();
        if (scene.FindFirst<MatchManager>() is { } match) match.MatchEnded += OnMatchEnded;
    }

    private void OnMatchEnded(MatchManager match)
    {
        switch (match)
        {
            case game_manager single when MatchScores.Of(single) is { } score:
                Report(score);
                break;
            case muliPlayersGameManager online when online.WonOnGoal:
                settling = online;
                settlingSince = host.Services.Clock.UnscaledTime;
                break;
        }
    }

    private void Settle()
    {
        if (settling is not null && host.Services.Clock.UnscaledTime - settlingSince >= OnlineSettleSeconds) SettleNow();
    }

    private void SettleNow()
    {
        if (settling is not { } online) return;
        settling = null;
        if (MatchScores.OfOnline(online) is { } score) Report(score);
    }

    private void Report(MatchScore score)
    {
        var scores = host.Services.Scores;
        if (scores.Report(score) is not null) scores.SendSoon();
    }
}
