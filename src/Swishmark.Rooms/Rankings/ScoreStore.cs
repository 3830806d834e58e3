using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rankings;

/// <summary>A checked result to record: signed by its player, plausible, within the rates.</summary>
/// <param name="CountsThisWeek">Whether it was played in the running week; an older one counts all-time only.</param>
/// <param name="Verified">Whether its replay was played and reproduced it: then it counts on the verified boards too.</param>
public sealed record CheckedResult(string Player, byte[] PublicKey, string Name, string Board, int Score, int Fame, long Seq, bool CountsThisWeek,
    bool Verified = false);

/// <summary>A running week's board: its key ("2026-W49") and until when its archive is kept.</summary>
public sealed record WeekSlot(string Key, DateTimeOffset KeptUntil);

public enum RecordStatus
{
    /// <summary>The result is on the boards.</summary>
    Recorded,
    /// <summary>The player's results have reached this one's number already: it counted before, or it is older. Nothing changed.</summary>
    Duplicate,
    /// <summary>The player's id is bound to another key. Nothing changed.</summary>
    KeyMismatch,
}

/// <summary>What recording did, and the player's ranks on the match's board now (0 where not on it).</summary>
public sealed record RecordOutcome(RecordStatus Status, int Rank, int WeekRank);

/// <summary>Rows of a board and how many players it holds.</summary>
public sealed record BoardRows(int Players, IReadOnlyList<BoardEntry> Entries);

/// <summary>
/// Where the boards live: an embedded SQLite database on one node, Redis sorted sets for a cluster. A
/// result is recorded whole or not at all: the player's key is bound on their first result, results count in
/// the order of their numbers and only once, and the match's board and the fame board change together.
/// Boards are ordered by score, higher first; of two equal scores the one reached first ranks first. Each
/// board is kept twice: with every result, each entry marked verified when what it holds came from verified
/// results only, and with the verified results alone (what a node that shows verified results only reads).
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    Task<RecordOutcome> RecordAsync(CheckedResult result, WeekSlot week, CancellationToken cancellation = default);

    /// <summary>
    /// Rows of <paramref name="board"/> in <paramref name="period"/> ("all" or a week's key): the first
    /// <paramref name="limit"/> from the top, or, with <paramref name="around"/>, that many around that player
    /// (none when the player is not on the board); with <paramref name="verifiedOnly"/>, of the board of verified results.
    /// </summary>
    Task<BoardRows> ReadAsync(string board, string period, int limit, string? around, bool verifiedOnly = false, CancellationToken cancellation = default);

    /// <summary>Drops weekly boards older than <paramref name="oldestKept"/> (a week's key).</summary>
    Task DropWeeksBeforeAsync(string oldestKept, CancellationToken cancellation = default);
}

/// <summary>How scores and their order are kept, the same in every store.</summary>
public static class StoredScores
{
    /// <summary>Totals stop here: a score and its order share one exact number in Redis (25 and 28 bits).</summary>
    public const int MaxScore = (1 << 25) - 1;

    /// <summary>
    /// Whether an entry is verified once a result changed it: a best board's holds the result's own score, a
    /// sum's adds the result to what it had, so it stays verified only while every part of it was.
    /// </summary>
    public static bool VerifiedAfter(BoardRule rule, bool hadEntry, bool wasVerified, bool resultVerified) =>
        rule == BoardRule.Best || !hadEntry ? resultVerified : wasVerified && resultVerified;

    /// <summary>The score a board keeps after <paramref name="amount"/> under its rule; null when nothing changes.</summary>
    public static int? Next(BoardRule rule, int? current, int amount) => rule switch
    {
        BoardRule.Best => current is { } best && best >= amount ? null : Math.Min(amount, MaxScore),
        _ => current is not null && amount == 0 ? null : (int)Math.Min((long)(current ?? 0) + amount, MaxScore),
    };

    /// <summary>The rows from <paramref name="rank"/> on that a read around it starts at: the player in the middle where the board allows.</summary>
    public static int AroundStart(int rank, int players, int limit) =>
        Math.Max(1, Math.Min(rank - (limit - 1) / 2, players - limit + 1));
}
