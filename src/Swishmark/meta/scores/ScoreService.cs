using System.Collections.Concurrent;
using Swishmark.Engine;
using Swishmark.Engine.Scenes;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Meta.Scores;

/// <summary>
/// One match's result as the game reports it: the match's board, its score and length, the fame it paid, and
/// the match's replay file when there is one (the server plays it to mark the score verified).
/// </summary>
public sealed record MatchScore(string Board, int Score, double Seconds, int Fame, byte[]? Replay = null);

/// <summary>What the score service is made with.</summary>
public sealed class ScoreServiceOptions
{
    /// <summary>Where the device key, the outbox and this computer's results are kept.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The score server; null when none is set, and then the boards are this computer's own results.</summary>
    public Uri? Server { get; init; }

    /// <summary>The player's name as the boards show it, read when a result is signed.</summary>
    public Func<string> PlayerName { get; init; } = () => "Player";

    public Func<DateTime> UtcNow { get; init; } = () => DateTime.UtcNow;
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long results wait before they are tried again when the server did not answer.</summary>
    public TimeSpan RetryInterval { get; init; } = TimeSpan.FromSeconds(30);
}

/// <summary>What one pass of sending did: each result's answer, oldest first, and what stopped it, if anything.</summary>
public sealed record SendReport(IReadOnlyList<(PendingScore Score, SendOutcome Outcome)> Answered, SendOutcome? StoppedBy)
{
    public SendOutcome? For(long seq) => Answered.FirstOrDefault(a => a.Score.Seq == seq).Outcome;
}

/// <summary>A board to show: the top rows and, when the player is below them, the rows around the player.</summary>
public sealed record BoardView(BoardPage? Top, BoardPage? AroundPlayer, bool IsLocal, bool Unreachable, string Problem = "");

/// <summary>
/// The score boards as the game uses them. Every result reported is kept among this computer's results; with
/// a score server it is signed with the device's key, put in the outbox and sent from there, oldest first,
/// now or whenever the server answers again. Boards are read from the server, or from this computer's
/// results when no server is set. Answers reach the game through <see cref="DispatchPending"/>, between frames.
/// </summary>
public sealed class ScoreService : IDisposable, IReportsBetweenFrames
{
    private readonly ScoreServiceOptions options;
    private readonly ScoreOutbox outbox;
    private readonly LocalScores local;
    private readonly ScoreClient? client;
    private readonly ConcurrentQueue<Action> pending = new();
    private readonly SemaphoreSlim sending = new(1, 1);
    private readonly CancellationTokenSource stopping = new();
    private DeviceKey? key;
    private int sendRequested;

    public ScoreService(ScoreServiceOptions options)
    {
        this.options = options;
        outbox = new ScoreOutbox(options.DataFolder, options.UtcNow);
        local = new LocalScores(options.DataFolder, options.UtcNow);
        if (options.Server is { } server) client = new ScoreClient(server, options.Timeout);
    }

    public Uri? Server => options.Server;
    public bool HasServer => client is not null;

    /// <summary>The player's id on the boards, or null while this device has signed nothing yet.</summary>
    public string? PlayerId => key?.PlayerId ?? DeviceKey.ExistingPlayerId(options.DataFolder, options.UtcNow);

    /// <summary>Results waiting for the server.</summary>
    public int Waiting => outbox.Count;

    /// <summary>Whether the last attempt to reach the server failed (results then wait in the outbox).</summary>
    public bool LastSendFailed { get; private set; }

    /// <summary>Raised on the main thread for each result the server took or refused.</summary>
    public event Action<PendingScore, SendOutcome>? Answered;

    /// <summary>
    /// Keeps a match's result: among this computer's results, and with a server signed into the outbox, to be sent
    /// (<see cref="SendSoon"/> or <see cref="SendPendingAsync"/>). Returns the result waiting to be sent, or null without a server (or when it could not be kept).
    /// </summary>
    public PendingScore? Report(MatchScore score)
    {
        var name = options.PlayerName();
        var now = new DateTimeOffset(options.UtcNow());
        try
        {
            local.Add(new LocalResult(score.Board, score.Score, score.Fame, name, now));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"scores: this computer's results could not be written: {e.Message}");
        }
        if (client is null) return null;
        try
        {
            key ??= DeviceKey.OpenOrCreate(options.DataFolder, options.UtcNow);
            var signer = key;
            var item = outbox.Add(seq => new PendingScore(seq, score.Board, score.Score, ScoreSigning.Sign(
                new ScoreResult(signer.PlayerId, name, score.Board, score.Score, Math.Round(score.Seconds, 3), score.Fame, seq, now,
                    score.Replay is { } replay ? System.Buffers.Text.Base64Url.EncodeToString(replay) : null), signer.Key)));
            Log.Write($"scores: {score.Board} {score.Score} waits to be sent");
            return item;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            Log.Write($"scores: the result could not be kept for the server: {e.Message}");
            return null;
        }
    }

    /// <summary>Sends what waits, oldest first, until all is sent or the server cannot take more now. One pass at a time.</summary>
    public async Task<SendReport> SendPendingAsync(CancellationToken cancellation = default)
    {
        var answered = new List<(PendingScore, SendOutcome)>();
        if (client is null) return new SendReport(answered, null);
        await sending.WaitAsync(cancellation);
        try
        {
            while (outbox.Oldest() is { } next)
            {
                var outcome = await client.SubmitAsync(next.Submission, cancellation);
                if (outcome.Status is SendStatus.Unreachable or SendStatus.RateLimited)
                {
                    LastSendFailed = outcome.Status == SendStatus.Unreachable;
                    Log.Write($"scores: {outbox.Count} results wait: {outcome.Message}");
                    return new SendReport(answered, outcome);
                }
                LastSendFailed = false;
                outbox.Remove(next.Seq);
                answered.Add((next, outcome));
                Log.Write(outcome.Status == SendStatus.Accepted
                    ? $"scores: sent {next.Board} {next.Score} (rank {outcome.Reply?.Rank})"
                    : $"scores: the server refused {next.Board} {next.Score}: {outcome.Message}");
                var (item, answer) = (next, outcome);
                pending.Enqueue(() => Answered?.Invoke(item, answer));
            }
            return new SendReport(answered, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"scores: the outbox could not be used: {e.Message}");
            return new SendReport(answered, new SendOutcome(SendStatus.Unreachable, Message: e.Message));
        }
        finally
        {
            sending.Release();
        }
    }

    /// <summary>Sends what waits in the background; tried again later while the server does not answer.</summary>
    public void SendSoon()
    {
        if (client is null || Interlocked.Exchange(ref sendRequested, 1) == 1) return;
        _ = Task.Run(async () =>
        {
            try
            {
                while (!stopping.IsCancellationRequested)
                {
                    Volatile.Write(ref sendRequested, 0);
                    var report = await SendPendingAsync(stopping.Token);
                    if (report.StoppedBy is not { } stop)
                    {
                        if (Volatile.Read(ref sendRequested) == 0) return;
                        continue;
                    }
                    Volatile.Write(ref sendRequested, 1);
                    var wait = stop.RetryAfter > options.RetryInterval ? stop.RetryAfter : options.RetryInterval;
                    await Task.Delay(wait, stopping.Token);
                }
            }
            catch (OperationCanceledException)
            {
            }
        });
    }

    /// <summary>Reads a board: the top <paramref name="limit"/> and, when the player is below them, the rows around the player. <paramref name="done"/> runs on the main thread.</summary>
    public void Read(string board, string period, int limit, Action<BoardView> done)
    {
        var player = PlayerId;
        if (client is null)
        {
            var page = local.Board(board, period, limit, player ?? "");
            pending.Enqueue(() => done(new BoardView(page, null, IsLocal: true, Unreachable: false)));
            return;
        }
        _ = Task.Run(async () =>
        {
            var top = await client.ReadAsync(board, period, limit, null, stopping.Token);
            BoardAnswer? around = null;
            if (top.Page is { } page && player is not null && page.Entries.All(e => e.Player != player))
                around = await client.ReadAsync(board, period, 5, player, stopping.Token);
            var view = new BoardView(top.Page, around?.Page is { Entries.Count: > 0 } a ? a : null, IsLocal: false, top.Unreachable, top.Problem);
            pending.Enqueue(() => done(view));
        });
    }

    /// <summary>A board's JSON as the server gave it, for the command line.</summary>
    public Task<BoardAnswer> ReadAsync(string board, string period, int limit, string? around, CancellationToken cancellation = default) =>
        client?.ReadAsync(board, period, limit, around, cancellation)
        ?? Task.FromResult(new BoardAnswer(local.Board(board, period, limit, PlayerId ?? "")));

    /// <summary>Hands the answers that came in to the game; called between frames.</summary>
    public void DispatchPending()
    {
        while (pending.TryDequeue(out var action)) action();
    }

    public void Dispose()
    {
        stopping.Cancel();
        client?.Dispose();
        key?.Dispose();
    }
}
