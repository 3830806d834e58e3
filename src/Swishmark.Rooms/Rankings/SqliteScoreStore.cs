using Microsoft.Data.Sqlite;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rankings;

/// <summary>
/// The boards of one node in an embedded SQLite database (scores.db in the server's data folder), made on
/// first start. Write-ahead logging lets reads go on beside the one writer; every result is one transaction,
/// and every statement takes its values as parameters. "entries" holds the boards of every result (each row
/// with its verified mark), "verified_entries" those of verified results; a database of the first schema gains
/// both at its first start here.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    public const string FileName = "scores.db";
    private const int SchemaVersion = 2;
    private const string AllResults = "entries", VerifiedResults = "verified_entries";

    private readonly string connectionString;
    private readonly SqliteConnection writer;
    private readonly SemaphoreSlim writing = new(1, 1);

    private SqliteScoreStore(string connectionString, SqliteConnection writer)
    {
        this.connectionString = connectionString;
        this.writer = writer;
    }

    /// <summary>Opens (or makes) the database in <paramref name="folder"/>; throws <see cref="SqliteException"/> or <see cref="InvalidOperationException"/> when it cannot be used.</summary>
    public static SqliteScoreStore Open(string folder)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        var writer = new SqliteConnection(connectionString);
        try
        {
            writer.Open();
            Execute(writer, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;");
            var version = Convert.ToInt32(Scalar(writer, "PRAGMA user_version;"), System.Globalization.CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
                throw new InvalidOperationException($"{FileName} was made by a newer server (schema {version}); this one reads schema {SchemaVersion}.");
            Execute(writer, """
                CREATE TABLE IF NOT EXISTS players (
                    id TEXT PRIMARY KEY,
                    public_key BLOB NOT NULL,
                    name TEXT NOT NULL,
                    last_seq INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS entries (
                    board TEXT NOT NULL,
                    period TEXT NOT NULL,
                    player TEXT NOT NULL REFERENCES players (id),
                    score INTEGER NOT NULL,
                    reached INTEGER NOT NULL,
                    PRIMARY KEY (board, period, player));
                CREATE INDEX IF NOT EXISTS entries_by_rank ON entries (board, period, score DESC, reached);
                CREATE TABLE IF NOT EXISTS verified_entries (
                    board TEXT NOT NULL,
                    period TEXT NOT NULL,
                    player TEXT NOT NULL REFERENCES players (id),
                    score INTEGER NOT NULL,
                    reached INTEGER NOT NULL,
                    verified INTEGER NOT NULL DEFAULT 1,
                    PRIMARY KEY (board, period, player));
                CREATE INDEX IF NOT EXISTS verified_entries_by_rank ON verified_entries (board, period, score DESC, reached);
                CREATE TABLE IF NOT EXISTS counters (name TEXT PRIMARY KEY, value INTEGER NOT NULL);
                INSERT OR IGNORE INTO counters (name, value) VALUES ('reached', 0);
                """);
            // The first schema's entries had no verified mark: every one of them was unverified.
            var columns = Query(writer, null, "SELECT name FROM pragma_table_info('entries')", r => r.GetString(0));
            if (!columns.Contains("verified")) Execute(writer, "ALTER TABLE entries ADD COLUMN verified INTEGER NOT NULL DEFAULT 0;");
            Execute(writer, $"PRAGMA user_version = {SchemaVersion};");
            return new SqliteScoreStore(connectionString, writer);
        }
        catch
        {
            writer.Dispose();
            throw;
        }
    }

    public async Task<RecordOutcome> RecordAsync(CheckedResult result, WeekSlot week, CancellationToken cancellation = default)
    {
        await writing.WaitAsync(cancellation);
        try
        {
            using var transaction = writer.BeginTransaction(deferred: false);
            var stored = Query(writer, transaction, "SELECT public_key, last_seq FROM players WHERE id = $id", r => (Key: (byte[])r[0], Seq: r.GetInt64(1)),
                ("$id", result.Player)).FirstOrDefault();
            if (stored.Key is not null && !stored.Key.AsSpan().SequenceEqual(result.PublicKey))
                return new RecordOutcome(RecordStatus.KeyMismatch, 0, 0);
            if (stored.Key is not null && result.Seq <= stored.Seq)
                return new RecordOutcome(RecordStatus.Duplicate, RankOf(writer, transaction, result.Board, ScoreBoards.AllTime, result.Player),
                    RankOf(writer, transaction, result.Board, week.Key, result.Player));

            Execute(writer, transaction, """
                INSERT INTO players (id, public_key, name, last_seq) VALUES ($id, $key, $name, $seq)
                ON CONFLICT (id) DO UPDATE SET name = excluded.name, last_seq = excluded.last_seq
                """, ("$id", result.Player), ("$key", result.PublicKey), ("$name", result.Name), ("$seq", result.Seq));
            var periods = result.CountsThisWeek ? new[] { ScoreBoards.AllTime, week.Key } : [ScoreBoards.AllTime];
            foreach (var period in periods)
            {
                foreach (var table in result.Verified ? [AllResults, VerifiedResults] : new[] { AllResults })
                {
                    Count(transaction, table, result.Board, period, result.Player, result.Score, result.Verified);
                    Count(transaction, table, ScoreBoards.Fame, period, result.Player, result.Fame, result.Verified);
                }
            }
            var outcome = new RecordOutcome(RecordStatus.Recorded, RankOf(writer, transaction, result.Board, ScoreBoards.AllTime, result.Player),
                RankOf(writer, transaction, result.Board, week.Key, result.Player));
            transaction.Commit();
            return outcome;
        }
        finally
        {
            writing.Release();
        }
    }

    /// <summary>
    /// Counts <paramref name="amount"/> on one board of <paramref name="table"/> under the board's rule; a change takes
    /// the next place in the order of reaching and the verified mark the rule gives it.
    /// </summary>
    private void Count(SqliteTransaction transaction, string table, string board, string period, string player, int amount, bool verified)
    {
        var rule = ScoreBoards.RuleOf(board);
        var current = Query(writer, transaction, $"SELECT score, verified FROM {table} WHERE board = $board AND period = $period AND player = $player",
            r => ((int?)r.GetInt32(0), r.GetInt64(1) != 0), ("$board", board), ("$period", period), ("$player", player)).FirstOrDefault();
        if (StoredScores.Next(rule, current.Item1, amount) is not { } next) return;
        var mark = StoredScores.VerifiedAfter(rule, current.Item1 is not null, current.Item2, verified) ? 1 : 0;
        var reached = Scalar(writer, transaction, "UPDATE counters SET value = value + 1 WHERE name = 'reached' RETURNING value")!;
        Execute(writer, transaction, $"""
            INSERT INTO {table} (board, period, player, score, reached, verified) VALUES ($board, $period, $player, $score, $reached, $verified)
            ON CONFLICT (board, period, player) DO UPDATE SET score = excluded.score, reached = excluded.reached, verified = excluded.verified
            """, ("$board", board), ("$period", period), ("$player", player), ("$score", next), ("$reached", reached), ("$verified", mark));
    }

    public Task<BoardRows> ReadAsync(string board, string period, int limit, string? around, bool verifiedOnly = false,
        CancellationToken cancellation = default)
    {
        var table = verifiedOnly ? VerifiedResults : AllResults;
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var transaction = connection.BeginTransaction(deferred: true); // one snapshot for the count, the rank and the rows
        var players = Convert.ToInt32(Scalar(connection, transaction, $"SELECT COUNT(*) FROM {table} WHERE board = $board AND period = $period",
            ("$board", board), ("$period", period)), System.Globalization.CultureInfo.InvariantCulture);
        var first = 1;
        if (around is not null)
        {
            var rank = RankOf(connection, transaction, board, period, around, table);
            if (rank == 0) return Task.FromResult(new BoardRows(players, []));
            first = StoredScores.AroundStart(rank, players, limit);
        }
        var rows = Query(connection, transaction, $"""
            SELECT e.player, p.name, e.score, e.verified FROM {table} e JOIN players p ON p.id = e.player
            WHERE e.board = $board AND e.period = $period
            ORDER BY e.score DESC, e.reached LIMIT $limit OFFSET $offset
            """, r => (Player: r.GetString(0), Name: r.GetString(1), Score: r.GetInt32(2), Verified: r.GetInt64(3) != 0),
            ("$board", board), ("$period", period), ("$limit", limit), ("$offset", first - 1));
        return Task.FromResult(new BoardRows(players,
            rows.Select((row, i) => new BoardEntry(first + i, row.Name, row.Score, row.Player, row.Verified)).ToList()));
    }

    public async Task DropWeeksBeforeAsync(string oldestKept, CancellationToken cancellation = default)
    {
        await writing.WaitAsync(cancellation);
        try
        {
            // Week keys ("2026-W49") sort as their weeks do; the all-time period ("all") is no week.
            foreach (var table in new[] { AllResults, VerifiedResults })
                Execute(writer, null, $"DELETE FROM {table} WHERE period <> $all AND period < $oldest", ("$all", ScoreBoards.AllTime), ("$oldest", oldestKept));
        }
        finally
        {
            writing.Release();
        }
    }

    /// <summary>The player's place on a board: 1 + the entries above (a higher score, or the same one reached earlier); 0 when not on it.</summary>
    private static int RankOf(SqliteConnection connection, SqliteTransaction? transaction, string board, string period, string player,
        string table = AllResults)
    {
        var rank = Scalar(connection, transaction, $"""
            SELECT 1 + (SELECT COUNT(*) FROM {table} o WHERE o.board = e.board AND o.period = e.period
                        AND (o.score > e.score OR (o.score = e.score AND o.reached < e.reached)))
            FROM {table} e WHERE e.board = $board AND e.period = $period AND e.player = $player
            """, ("$board", board), ("$period", period), ("$player", player));
        return rank is null ? 0 : Convert.ToInt32(rank, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql, (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql) => Execute(connection, null, sql);

    private static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string, object)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql) => Scalar(connection, null, sql);

    private static object? Scalar(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string, object)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        return command.ExecuteScalar();
    }

    private static List<T> Query<T>(SqliteConnection connection, SqliteTransaction? transaction, string sql, Func<SqliteDataReader, T> read,
        params (string, object)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(read(reader));
        return rows;
    }

    public ValueTask DisposeAsync()
    {
        writer.Dispose();
        writing.Dispose();
        // Pooled readers would keep the file open (and its write-ahead log) after the store is gone.
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
        return ValueTask.CompletedTask;
    }
}
