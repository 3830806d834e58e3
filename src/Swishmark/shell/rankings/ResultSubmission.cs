using Swishmark.Match;
using Swishmark.Match.Replays;
using Swishmark.Meta;
using Swishmark.Meta.Scores;

namespace Swishmark.Shell.Rankings;

/// <summary>What became of one match's result sent from the command line: taken (with its ranks), refused, or waiting.</summary>
public sealed record SubmissionOutcome(bool Submitted, int Rank = 0, int WeekRank = 0, string? Refused = null, bool Waiting = false,
    bool Verified = false);

/// <summary>
/// "simulate ... --server URL": the match's result, signed with the data folder's key, goes to the server once
/// the match is over, after any result of this folder that waited before it. One that cannot go now waits in
/// the folder, to go with the next one.
/// </summary>
public static class ResultSubmission
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <param name="replay">The match's recording: it goes with the result, so that the server can play it and mark the score verified.</param>
    public static SubmissionOutcome Send(GameOptions options, game_manager match, MatchReplay? replay)
    {
        if (options.PlayerName is { } name) PlayerNameSetting.TryStore(name);
        if (MatchScores.Of(match, replay) is not { } score) return new SubmissionOutcome(false, Refused: "The match did not end on a mode's board.");
        using var scores = GameScores.Make(options.Server);
        if (scores.Report(score) is not { } waiting) return new SubmissionOutcome(false, Refused: "The result could not be kept in the data folder.");
        using var patience = new CancellationTokenSource(Patience);
        SendReport report;
        try
        {
            report = scores.SendPendingAsync(patience.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            return new SubmissionOutcome(false, Waiting: true);
        }
        return report.For(waiting.Seq) switch
        {
            { Status: SendStatus.Accepted, Reply: { } reply } => new SubmissionOutcome(true, reply.Rank, reply.WeekRank, Verified: reply.Verified),
            { Status: SendStatus.Refused } refused => new SubmissionOutcome(false, Refused: refused.Message),
            _ => new SubmissionOutcome(false, Waiting: true),
        };
    }
}
