using Swishmark.Engine;
using Swishmark.Meta.Scores;

namespace Swishmark.Shell.Rankings;

/// <summary>
/// "scores": prints one board's JSON as the score server gave it. With --data, that folder's results that
/// waited for the server are sent first (each answer on standard error), and --around shows that player's rows.
/// </summary>
public sealed class ScoresCommand(GameOptions options, TextWriter output, TextWriter errors)
{
    public const int FailedExitCode = 1;

    public int Run()
    {
        if (options.DataFolder is { } folder) GameData.Use(folder);
        using var scores = GameScores.Make(options.Server);
        string? around = null;
        if (options.DataFolder is not null)
        {
            using var patience = new CancellationTokenSource(ResultSubmission.Patience);
            var report = scores.SendPendingAsync(patience.Token).GetAwaiter().GetResult();
            foreach (var (score, outcome) in report.Answered)
                errors.WriteLine(outcome.Status == SendStatus.Accepted
                    ? $"sent {score.Board} {score.Score}: rank {outcome.Reply?.Rank}"
                    : $"refused {score.Board} {score.Score}: {outcome.Message}");
            if (report.StoppedBy is { } stop) errors.WriteLine($"{scores.Waiting} results still wait: {stop.Message}");
            if (options.Around)
            {
                around = scores.PlayerId;
                if (around is null)
                {
                    errors.WriteLine($"{AppFolders.PersistentData} holds no player yet: it has sent no result.");
                    return FailedExitCode;
                }
            }
        }
        var answer = scores.ReadAsync(options.ScoreBoard!, options.Period ?? Swishmark.Rooms.Protocol.ScoreBoards.AllTime, options.Limit, around).GetAwaiter().GetResult();
        if (answer.Page is null)
        {
            errors.WriteLine($"The board could not be read from {options.Server}: {answer.Problem}");
            if (answer.Json.Length > 0) errors.WriteLine(answer.Json);
            return FailedExitCode;
        }
        output.WriteLine(answer.Json);
        return 0;
    }
}
