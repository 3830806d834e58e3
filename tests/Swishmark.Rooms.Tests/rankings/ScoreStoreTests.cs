using Swishmark.Rooms.Protocol;
using Swishmark.Rooms.Rankings;

namespace Swishmark.Rooms.Tests.Rankings;

/// <summary>What every store must do, run against each of them.</summary>
public sealed class ScoreStoreTests
{
    private static readonly WeekSlot week = new("2026-W49", DateTimeOffset.UtcNow.AddDays(30));
    private static readonly string mode = ScoreBoards.Mode(3);

    private static async Task<(string Name, int Score)[]> Top(IScoreStore store, string board, string period = ScoreBoards.AllTime) =>
        (await store.ReadAsync(board, period, 100, null)).Entries.Select(e => (e.Name, e.Score)).ToArray();

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_mode_board_keeps_each_players_best_and_an_equal_score_ranks_after_the_one_reached_first(string kind)
    {
        await using var store = await Stores.Open(kind);
        using ScorePlayer ada = new("Ada"), bob = new("Bob"), cyd = new("Cyd"), dee = new("Dee");
        await store.RecordAsync(ada.Checked(mode, 10), week);
        await store.RecordAsync(bob.Checked(mode, 12), week);
        await store.RecordAsync(cyd.Checked(mode, 10), week);
        var lower = await store.RecordAsync(ada.Checked(mode, 8), week);
        var tie = await store.RecordAsync(dee.Checked(mode, 12), week);

        Assert.Equal(new RecordOutcome(RecordStatus.Recorded, 2, 2), lower);
        Assert.Equal(new RecordOutcome(RecordStatus.Recorded, 2, 2), tie);
        (string, int)[] expected = [("Bob", 12), ("Dee", 12), ("Ada", 10), ("Cyd", 10)];
        Assert.Equal(expected, await Top(store, mode));
        Assert.Equal(expected, await Top(store, mode, week.Key));
        Assert.Equal([1, 2, 3, 4], (await store.ReadAsync(mode, ScoreBoards.AllTime, 100, null)).Entries.Select(e => e.Rank));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Fame_and_online_wins_add_up_and_a_players_new_name_shows_on_every_row(string kind)
    {
        await using var store = await Stores.Open(kind);
        using ScorePlayer ada = new("Ada"), bob = new("Bob");
        await store.RecordAsync(ada.Checked(ScoreBoards.Mode(0), 20, fame: 3), week);
        await store.RecordAsync(ada.Checked(ScoreBoards.Online, 1, fame: 4), week);
        await store.RecordAsync(bob.Checked(ScoreBoards.Online, 1, fame: 7), week);
        ada.Name = "Ada Hoops";
        await store.RecordAsync(ada.Checked(ScoreBoards.Online, 1, fame: 0), week);

        // Both reached 7 fame; Ada first.
        Assert.Equal([("Ada Hoops", 7), ("Bob", 7)], await Top(store, ScoreBoards.Fame));
        Assert.Equal([("Ada Hoops", 2), ("Bob", 1)], await Top(store, ScoreBoards.Online));
        Assert.Equal([("Ada Hoops", 20)], await Top(store, ScoreBoards.Mode(0), week.Key));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_result_counts_once_and_only_after_the_players_earlier_ones(string kind)
    {
        await using var store = await Stores.Open(kind);
        using var ada = new ScorePlayer("Ada");
        Assert.Equal(RecordStatus.Recorded, (await store.RecordAsync(ada.Checked(ScoreBoards.Online, 1, fame: 5, seq: 7), week)).Status);
        var again = await store.RecordAsync(ada.Checked(ScoreBoards.Online, 1, fame: 5, seq: 7), week);
        var older = await store.RecordAsync(ada.Checked(ScoreBoards.Online, 1, fame: 5, seq: 3), week);

        Assert.Equal(new RecordOutcome(RecordStatus.Duplicate, 1, 1), again);
        Assert.Equal(RecordStatus.Duplicate, older.Status);
        Assert.Equal([("Ada", 1)], await Top(store, ScoreBoards.Online));
        Assert.Equal([("Ada", 5)], await Top(store, ScoreBoards.Fame));
        Assert.Equal(RecordStatus.Recorded, (await store.RecordAsync(ada.Checked(ScoreBoards.Online, 1, fame: 5, seq: 8), week)).Status);
        Assert.Equal([("Ada", 2)], await Top(store, ScoreBoards.Online));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_players_id_stays_with_the_key_of_its_first_result(string kind)
    {
        await using var store = await Stores.Open(kind);
        using ScorePlayer ada = new("Ada"), other = new("Mallory");
        await store.RecordAsync(ada.Checked(mode, 10), week);
        var forged = await store.RecordAsync(ada.Checked(mode, 99, key: other.Key.ExportSubjectPublicKeyInfo()) with { Name = "Mallory" }, week);

        Assert.Equal(RecordStatus.KeyMismatch, forged.Status);
        Assert.Equal([("Ada", 10)], await Top(store, mode));
        Assert.Equal([("Ada", 0)], await Top(store, ScoreBoards.Fame));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Rows_around_a_player_carry_their_true_ranks_and_stay_within_the_board(string kind)
    {
        await using var store = await Stores.Open(kind);
        var players = Enumerable.Range(1, 12).Select(i => new ScorePlayer("Player" + i)).ToList();
        try
        {
            // Player1 scores most.
            for (var i = 0; i < players.Count; i++) await store.RecordAsync(players[i].Checked(mode, 100 - i), week);
            foreach (var (index, firstRank) in new[] { (0, 1), (1, 1), (5, 4), (11, 8), (10, 8) })
            {
                var rows = await store.ReadAsync(mode, ScoreBoards.AllTime, 5, players[index].Id);
                Assert.Equal(12, rows.Players);
                Assert.Equal(Enumerable.Range(firstRank, 5), rows.Entries.Select(e => e.Rank));
                Assert.Equal(rows.Entries.Select(e => "Player" + e.Rank), rows.Entries.Select(e => e.Name));
                Assert.Contains(rows.Entries, e => e.Player == players[index].Id && e.Score == 100 - index);
            }
            using var stranger = new ScorePlayer("Stranger");
            Assert.Empty((await store.ReadAsync(mode, ScoreBoards.AllTime, 5, stranger.Id)).Entries);
            Assert.Equal([10, 11, 12], (await store.ReadAsync(mode, ScoreBoards.AllTime, 3, players[11].Id)).Entries.Select(e => e.Rank));
        }
        finally
        {
            players.ForEach(p => p.Dispose());
        }
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_result_of_an_earlier_week_counts_all_time_only(string kind)
    {
        await using var store = await Stores.Open(kind);
        using var ada = new ScorePlayer("Ada");
        var outcome = await store.RecordAsync(ada.Checked(mode, 14, fame: 2, thisWeek: false), week);

        Assert.Equal(new RecordOutcome(RecordStatus.Recorded, 1, 0), outcome);
        Assert.Equal([("Ada", 14)], await Top(store, mode));
        Assert.Empty(await Top(store, mode, week.Key));
        Assert.Empty(await Top(store, ScoreBoards.Fame, week.Key));
        Assert.Equal(0, (await store.ReadAsync(mode, week.Key, 10, null)).Players);
    }

    private static async Task<(string Name, int Score, bool Verified)[]> Marked(IScoreStore store, string board, bool verifiedOnly,
        string period = ScoreBoards.AllTime) =>
        (await store.ReadAsync(board, period, 100, null, verifiedOnly)).Entries.Select(e => (e.Name, e.Score, e.Verified)).ToArray();

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Verified_results_count_on_the_verified_boards_too_and_an_entry_is_verified_while_all_it_holds_was(string kind)
    {
        await using var store = await Stores.Open(kind);
        using ScorePlayer ada = new("Ada"), bob = new("Bob");
        await store.RecordAsync(ada.Checked(mode, 10, fame: 5, verified: true), week);
        await store.RecordAsync(bob.Checked(mode, 12, fame: 3, verified: true), week);
        // Ada's better score proves nothing: it stands on the board unverified, her verified best on the verified board.
        await store.RecordAsync(ada.Checked(mode, 15, fame: 4), week);
        // Bob's lower score changes neither of his entries; its fame adds to his total, which is then no longer all verified.
        await store.RecordAsync(bob.Checked(mode, 7, fame: 2), week);

        Assert.Equal([("Ada", 15, false), ("Bob", 12, true)], await Marked(store, mode, verifiedOnly: false));
        Assert.Equal([("Bob", 12, true), ("Ada", 10, true)], await Marked(store, mode, verifiedOnly: true));
        Assert.Equal([("Ada", 5, true), ("Bob", 3, true)], await Marked(store, ScoreBoards.Fame, verifiedOnly: true));
        Assert.Equal([("Ada", 9, false), ("Bob", 5, false)], await Marked(store, ScoreBoards.Fame, verifiedOnly: false));
        Assert.Equal([("Bob", 12, true), ("Ada", 10, true)], await Marked(store, mode, verifiedOnly: true, week.Key));
    }

    [Fact]
    public async Task A_database_of_the_first_schema_keeps_its_entries_unverified_and_takes_verified_results()
    {
        var folder = TestServers.DataFolder();
        using var ada = new ScorePlayer("Ada");
        using (var old = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, SqliteScoreStore.FileName)};Pooling=False"))
        {
            old.Open();
            using var create = old.CreateCommand();
            create.CommandText = """
                CREATE TABLE players (id TEXT PRIMARY KEY, public_key BLOB NOT NULL, name TEXT NOT NULL, last_seq INTEGER NOT NULL);
                CREATE TABLE entries (board TEXT NOT NULL, period TEXT NOT NULL, player TEXT NOT NULL REFERENCES players (id),
                    score INTEGER NOT NULL, reached INTEGER NOT NULL, PRIMARY KEY (board, period, player));
                CREATE TABLE counters (name TEXT PRIMARY KEY, value INTEGER NOT NULL);
                INSERT INTO counters (name, value) VALUES ('reached', 1);
                INSERT INTO players VALUES ($id, $key, 'Ada', 1);
                INSERT INTO entries VALUES ($board, 'all', $id, 9, 1);
                PRAGMA user_version = 1;
                """;
            create.Parameters.AddWithValue("$id", ada.Id);
            create.Parameters.AddWithValue("$key", ada.Key.ExportSubjectPublicKeyInfo());
            create.Parameters.AddWithValue("$board", mode);
            create.ExecuteNonQuery();
        }
        ada.NextSeq = 2;

        await using var store = SqliteScoreStore.Open(folder);
        Assert.Equal([("Ada", 9, false)], await Marked(store, mode, verifiedOnly: false));
        await store.RecordAsync(ada.Checked(mode, 11, verified: true), week);
        Assert.Equal([("Ada", 11, true)], await Marked(store, mode, verifiedOnly: false));
        Assert.Equal([("Ada", 11, true)], await Marked(store, mode, verifiedOnly: true));
    }
}
