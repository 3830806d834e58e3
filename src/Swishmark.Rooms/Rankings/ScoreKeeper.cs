using System.Net;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rankings;

/// <summary>An answer of the boards' endpoints: its status and one of the bodies.</summary>
public sealed record ScoreAnswer(int Status, SubmissionReply? Reply = null, BoardPage? Page = null, ScoreRefusal? Refusal = null, int RetryAfter = 0)
{
    public static ScoreAnswer Refused(int status, string reason, string error, int retryAfter = 0) =>
        new(status, Refusal: new ScoreRefusal(reason, error), RetryAfter: retryAfter);
}

/// <summary>
/// The rules of the boards between the endpoints and the store. A result gets onto the boards only when it
/// comes within its address's rate, is signed by the key of the player it names, comes within that player's
/// rate, names a match board and a player's name as the game allows one, and is a match that can have been
/// played (<see cref="MatchLimits"/>); anything else is refused with its reason and changes nothing. A mode's
/// result may carry its replay: with a replay checker set, the replay is played, and the result is verified
/// when it plays to the same board, score and fame, and refused when it does not or cannot be played at all.
/// </summary>
public sealed class ScoreKeeper(IScoreStore store, RankingsSection settings, SubmissionLimits limits, TimeProvider clock, ReplayChecker replays,
    ILogger<ScoreKeeper> logger)
{
    private string? keptFrom;

    public async Task<ScoreAnswer> SubmitAsync(ScoreSubmission? submission, IPAddress? address, CancellationToken cancellation = default)
    {
        if (!limits.AddressMay(address))
            return ScoreAnswer.Refused(429, RefusalReasons.RateLimited, "Too many results from your network address: try again in a little while.",
                limits.AddressRetrySeconds);
        switch (ScoreSigning.TryOpen(submission, out var result, out var key, out var error))
        {
            case ScoreSigning.Problem.Malformed: return ScoreAnswer.Refused(400, RefusalReasons.Malformed, error);
            case ScoreSigning.Problem.Signature: return ScoreAnswer.Refused(403, RefusalReasons.Signature, error);
        }
        if (!limits.PlayerMay(result!.Player))
            return ScoreAnswer.Refused(429, RefusalReasons.RateLimited, "Too many results from this player: try again in a little while.",
                limits.PlayerRetrySeconds);
        if (MatchLimits.Of(result.Board) is not { } limit)
            return ScoreAnswer.Refused(400, RefusalReasons.Malformed, $"\"{result.Board}\" is no board a match's result goes to.");
        if (PlayerNames.Problem(result.Name) is { } nameProblem) return ScoreAnswer.Refused(422, RefusalReasons.Name, nameProblem);
        if (result.Seq < 1) return ScoreAnswer.Refused(400, RefusalReasons.Malformed, "A result's number (seq) starts at 1.");
        var now = clock.GetUtcNow();
        if (result.PlayedAt > now.AddSeconds(settings.MaxClockAheadSeconds))
            return ScoreAnswer.Refused(422, RefusalReasons.Implausible, "The result says it was played later than now.");
        if (limit.Problem(result.Score, result.Seconds, result.Fame) is { } implausible)
            return ScoreAnswer.Refused(422, RefusalReasons.Implausible, implausible);

        var verified = false;
        // An online win's replay would be one side of a match the other side decided too: it proves nothing alone.
        if (result.Replay is { } replayText && result.Board != ScoreBoards.Online)
        {
            if (!TryDecodeReplay(replayText, out var replay))
                return ScoreAnswer.Refused(422, RefusalReasons.Replay, $"The replay is not base64url, or it is larger than {ScoreSigning.MaxReplayBytes / 1024} KB.");
            var verdict = await replays.CheckAsync(replay, cancellation);
            switch (verdict.Finding)
            {
                case ReplayFinding.Unplayable:
                    logger.LogInformation("A result's replay was refused: {Reason}", verdict.Reason);
                    return ScoreAnswer.Refused(422, RefusalReasons.Replay, verdict.Reason);
                case ReplayFinding.Played when !verdict.Ended || verdict.Board != result.Board || verdict.Score != result.Score || verdict.Fame != result.Fame:
                    logger.LogInformation("A result its replay does not reproduce was refused");
                    return ScoreAnswer.Refused(422, RefusalReasons.Replay,
                        $"The replay does not reproduce the result: it plays to {verdict.Score} points and {verdict.Fame} fame on {verdict.Board}"
                        + (verdict.Ended ? "" : " without ending") + $", not {result.Score} points and {result.Fame} fame on {result.Board}.");
                case ReplayFinding.Played:
                    verified = true;
                    break;
            }
        }

        // An online win counts one on its board; its score only had to be a win's.
        var counted = new CheckedResult(result.Player, key, result.Name, result.Board, result.Board == ScoreBoards.Online ? 1 : result.Score,
            result.Fame, result.Seq, IsoWeeks.KeyOf(result.PlayedAt) == IsoWeeks.KeyOf(now), verified);
        try
        {
            await DropOldWeeks(now, cancellation);
            var outcome = await store.RecordAsync(counted, ThisWeek(now), cancellation);
            if (outcome.Status == RecordStatus.KeyMismatch)
                return ScoreAnswer.Refused(403, RefusalReasons.Signature, "This player's id belongs to another key.");
            return new ScoreAnswer(200, new SubmissionReply(true, outcome.Status == RecordStatus.Duplicate, result.Board, outcome.Rank, outcome.WeekRank,
                verified));
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            logger.LogWarning("A result could not be recorded: {Message}", e.Message);
            return ScoreAnswer.Refused(503, RefusalReasons.Unavailable, "The boards cannot be written just now: try again later.", 30);
        }
    }

    public async Task<ScoreAnswer> ReadAsync(string board, string? period, string? limitText, string? around, string? week,
        CancellationToken cancellation = default)
    {
        if (!ScoreBoards.IsBoard(board)) return ScoreAnswer.Refused(404, RefusalReasons.NotFound, $"There is no board \"{board}\".");
        period ??= ScoreBoards.AllTime;
        if (!ScoreBoards.IsPeriod(period)) return ScoreAnswer.Refused(400, RefusalReasons.Malformed, "period is week or all.");
        var limit = ScoreBoards.DefaultLimit;
        if (limitText is not null && (!int.TryParse(limitText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out limit)
                                      || limit is < 1 or > ScoreBoards.MaxLimit))
            return ScoreAnswer.Refused(400, RefusalReasons.Malformed, $"limit is a whole number from 1 to {ScoreBoards.MaxLimit}.");
        if (around is not null && !ScoreSigning.IsPlayerId(around))
            return ScoreAnswer.Refused(400, RefusalReasons.Malformed, "around is a player's id.");
        var now = clock.GetUtcNow();
        var current = IsoWeeks.KeyOf(now);
        var archive = Enumerable.Range(1, settings.ArchivedWeeks).Select(n => IsoWeeks.WeeksBefore(now, n)).ToList();
        string key;
        if (period == ScoreBoards.Week)
        {
            key = week ?? current;
            if (!IsoWeeks.IsKey(key)) return ScoreAnswer.Refused(400, RefusalReasons.Malformed, "week is a week's name, such as 2026-W49.");
            if (key != current && !archive.Contains(key))
                return ScoreAnswer.Refused(404, RefusalReasons.NotFound, $"Only this week's board and the last {settings.ArchivedWeeks} weeks' are kept.");
        }
        else
        {
            if (week is not null) return ScoreAnswer.Refused(400, RefusalReasons.Malformed, "week goes with period=week.");
            key = ScoreBoards.AllTime;
        }
        try
        {
            await DropOldWeeks(now, cancellation);
            var rows = await store.ReadAsync(board, key, limit, around, settings.VerifiedOnly, cancellation);
            var weekly = period == ScoreBoards.Week;
            return new ScoreAnswer(200, Page: new BoardPage(board, period, weekly ? key : null, rows.Players, rows.Entries, weekly ? archive : null));
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            logger.LogWarning("A board could not be read: {Message}", e.Message);
            return ScoreAnswer.Refused(503, RefusalReasons.Unavailable, "The boards cannot be read just now: try again later.", 30);
        }
    }

    private static bool TryDecodeReplay(string text, out byte[] bytes)
    {
        bytes = [];
        if (text.Length > System.Buffers.Text.Base64Url.GetEncodedLength(ScoreSigning.MaxReplayBytes)) return false;
        try
        {
            bytes = System.Buffers.Text.Base64Url.DecodeFromChars(text);
            return bytes.Length is > 0 and <= ScoreSigning.MaxReplayBytes;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>The running week, kept for its weeks of archive after it ends.</summary>
    private WeekSlot ThisWeek(DateTimeOffset now) => new(IsoWeeks.KeyOf(now), IsoWeeks.EndOf(now).AddDays(7 * settings.ArchivedWeeks));

    // Once a week (the first request of a new one) the weeks past the archive go.
    private async Task DropOldWeeks(DateTimeOffset now, CancellationToken cancellation)
    {
        var oldest = IsoWeeks.WeeksBefore(now, settings.ArchivedWeeks);
        if (Volatile.Read(ref keptFrom) == oldest) return;
        await store.DropWeeksBeforeAsync(oldest, cancellation);
        Volatile.Write(ref keptFrom, oldest);
    }

    private static bool IsStoreFailure(Exception e) =>
        e is StackExchange.Redis.RedisException or Microsoft.Data.Sqlite.SqliteException or TimeoutException or IOException;
}
