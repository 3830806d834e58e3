using System.Buffers.Text;
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Swishmark.Rooms.Protocol;
using Swishmark.Rooms.Rankings;

namespace Swishmark.Rooms.Tests.Rankings;

/// <summary>The boards' rules over a store, on a clock the test moves: what gets in, what is refused, and how the weeks turn.</summary>
public sealed class ScoreKeeperTests : IAsyncDisposable
{
    // A Sunday evening, UTC: the last hours of ISO week 2026-W49.
    private static readonly DateTimeOffset sunday = new(2026, 12, 6, 23, 0, 0, TimeSpan.Zero);
    private static readonly string mode = ScoreBoards.Mode(0);
    private static readonly IPAddress home = IPAddress.Parse("192.0.2.1");

    private readonly FakeTimeProvider clock = new(sunday);
    private readonly RankingsSection settings = new();
    private IScoreStore store = null!;
    private ScoreKeeper keeper = null!;

    private async Task Open(string kind = "sqlite")
    {
        store = await Stores.Open(kind);
        keeper = new ScoreKeeper(store, settings, new SubmissionLimits(settings, clock), clock,
            new ReplayChecker(settings, NullLogger<ReplayChecker>.Instance), NullLogger<ScoreKeeper>.Instance);
    }

    private async Task<BoardPage> Read(string board, string period = ScoreBoards.AllTime, string? week = null)
    {
        var answer = await keeper.ReadAsync(board, period, "100", null, week);
        Assert.True(answer.Status == 200, answer.Refusal?.Error);
        return answer.Page!;
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task When_a_week_ends_its_board_is_kept_read_only_for_the_archived_weeks_and_a_fresh_week_starts_empty(string kind)
    {
        await Open(kind);
        using var ada = new ScorePlayer("Ada", clock);
        Assert.Equal(200, (await keeper.SubmitAsync(ada.Signed(mode, 20, fame: 4, playedAt: sunday), home)).Status);
        Assert.Equal("2026-W49", (await Read(mode, ScoreBoards.Week)).Week);

        clock.Advance(TimeSpan.FromHours(2)); // Monday 01:00: week 50
        var fresh = await Read(mode, ScoreBoards.Week);
        Assert.Equal(("2026-W50", 0), (fresh.Week, fresh.Players));
        Assert.Empty(fresh.Entries);
        Assert.Equal(["2026-W49", "2026-W48", "2026-W47", "2026-W46"], fresh.Archive);
        var archived = await Read(mode, ScoreBoards.Week, "2026-W49");
        Assert.Equal([("Ada", 20)], archived.Entries.Select(e => (e.Name, e.Score)));
        Assert.Equal([("Ada", 4)], (await Read(ScoreBoards.Fame, ScoreBoards.Week, "2026-W49")).Entries.Select(e => (e.Name, e.Score)));
        Assert.Equal([("Ada", 20)], (await Read(mode)).Entries.Select(e => (e.Name, e.Score)));

        // A result played last week and sent now (it waited in the game's queue) counts all-time only: the archive stays as it was.
        Assert.Equal(200, (await keeper.SubmitAsync(ada.Signed(mode, 30, playedAt: sunday.AddMinutes(30)), home)).Status);
        Assert.Equal([20], (await Read(mode, ScoreBoards.Week, "2026-W49")).Entries.Select(e => e.Score));
        Assert.Empty((await Read(mode, ScoreBoards.Week)).Entries);
        Assert.Equal([30], (await Read(mode)).Entries.Select(e => e.Score));

        clock.Advance(TimeSpan.FromDays(7 * settings.ArchivedWeeks));
        var gone = await keeper.ReadAsync(mode, ScoreBoards.Week, null, null, "2026-W49");
        Assert.Equal((404, RefusalReasons.NotFound), (gone.Status, gone.Refusal!.Reason));
        Assert.Equal([30], (await Read(mode)).Entries.Select(e => e.Score));
    }

    public static TheoryData<string, int, string> Forgeries => new()
    {
        { "no signature", 403, RefusalReasons.Signature },
        { "another key's signature", 403, RefusalReasons.Signature },
        { "a changed result", 403, RefusalReasons.Signature },
        { "another player's id", 403, RefusalReasons.Signature },
        { "no result", 400, RefusalReasons.Malformed },
        { "a result that is no JSON", 400, RefusalReasons.Malformed },
        { "more points than the clock allows", 422, RefusalReasons.Implausible },
        { "a practice longer than its clock", 422, RefusalReasons.Implausible },
        { "more fame than the score pays", 422, RefusalReasons.Implausible },
        { "negative fame", 422, RefusalReasons.Implausible },
        { "an online win short of the goal", 422, RefusalReasons.Implausible },
        { "a time of play in the future", 422, RefusalReasons.Implausible },
        { "a name the game does not allow", 422, RefusalReasons.Name },
        { "the fame board as a match's board", 400, RefusalReasons.Malformed },
        { "no such board", 400, RefusalReasons.Malformed },
        { "number 0", 400, RefusalReasons.Malformed },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_or_impossible_result_is_refused_with_its_reason_and_never_reaches_a_board(string forgery, int status, string reason)
    {
        await Open();
        using ScorePlayer ada = new("Ada", clock), mallory = new("Mallory", clock);
        await keeper.SubmitAsync(ada.Signed(mode, 10), home);
        var honest = ada.Result(mode, 12);
        ScoreSubmission Sign(ScoreResult r) => ScoreSigning.Sign(r, mallory.Key);
        var submission = forgery switch
        {
            "no signature" => ScoreSigning.Sign(honest, ada.Key) with { Signature = "" },
            "another key's signature" => ScoreSigning.Sign(honest, ada.Key) with { Signature = Sign(honest).Signature },
            "a changed result" => ScoreSigning.Sign(honest, ada.Key) with
            {
                Result = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Base64Url.DecodeFromChars(
                    ScoreSigning.Sign(honest, ada.Key).Result)).Replace("\"score\":12", "\"score\":40", StringComparison.Ordinal))),
            },
            "another player's id" => Sign(honest with { Score = 40 }),
            "no result" => ScoreSigning.Sign(honest, ada.Key) with { Result = "" },
            "a result that is no JSON" => NotJson(mallory),
            "more points than the clock allows" => Sign(mallory.Result(mode, 40, seconds: 30)),
            "a practice longer than its clock" => Sign(mallory.Result(mode, 30, seconds: 400)),
            "more fame than the score pays" => Sign(mallory.Result(mode, 30, fame: 9)),
            "negative fame" => Sign(mallory.Result(mode, 30, fame: -1)),
            "an online win short of the goal" => Sign(mallory.Result(ScoreBoards.Online, 9, seconds: 100)),
            "a time of play in the future" => Sign(mallory.Result(mode, 30, playedAt: sunday.AddHours(1))),
            "a name the game does not allow" => Sign(mallory.Result(mode, 30) with { Name = "A" }),
            "the fame board as a match's board" => Sign(mallory.Result(ScoreBoards.Fame, 30)),
            "no such board" => Sign(mallory.Result("mode-9", 30)),
            "number 0" => Sign(mallory.Result(mode, 30) with { Seq = 0 }),
            _ => throw new ArgumentOutOfRangeException(nameof(forgery)),
        };

        var answer = await keeper.SubmitAsync(submission, home);

        Assert.Equal((status, reason), (answer.Status, answer.Refusal?.Reason));
        Assert.False(string.IsNullOrWhiteSpace(answer.Refusal!.Error));
        foreach (var board in ScoreBoards.All)
        {
            var rows = (await Read(board)).Entries.Select(e => (e.Name, e.Score)).ToArray();
            Assert.Equal(board == mode ? [("Ada", 10)] : board == ScoreBoards.Fame ? [("Ada", 0)] : [], rows);
        }
    }

    private static ScoreSubmission NotJson(ScorePlayer player)
    {
        var bytes = "not a result"u8.ToArray();
        var signature = player.Key.SignData(bytes, System.Security.Cryptography.HashAlgorithmName.SHA256,
            System.Security.Cryptography.DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return new ScoreSubmission(Base64Url.EncodeToString(bytes), Base64Url.EncodeToString(player.Key.ExportSubjectPublicKeyInfo()),
            Base64Url.EncodeToString(signature));
    }

    [Fact]
    public async Task A_player_and_an_address_posting_too_fast_are_told_when_to_try_again()
    {
        settings.PlayerSubmissionBurst = 3;
        settings.AddressSubmissionBurst = 5;
        await Open();
        using ScorePlayer ada = new("Ada", clock), bob = new("Bob", clock);
        for (var i = 0; i < 3; i++) Assert.Equal(200, (await keeper.SubmitAsync(ada.Signed(mode, 10 + i), home)).Status);
        var tooFast = await keeper.SubmitAsync(ada.Signed(mode, 20), home);
        Assert.Equal((429, RefusalReasons.RateLimited, 10), (tooFast.Status, tooFast.Refusal!.Reason, tooFast.RetryAfter));

        // Another player on the same network gets the address's last place, then the address waits too.
        Assert.Equal(200, (await keeper.SubmitAsync(bob.Signed(mode, 5), home)).Status);
        var address = await keeper.SubmitAsync(bob.Signed(mode, 6), home);
        Assert.Equal((429, 2), (address.Status, address.RetryAfter));
        Assert.Equal(200, (await keeper.SubmitAsync(bob.Signed(mode, 7), IPAddress.Parse("198.51.100.7"))).Status);

        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(200, (await keeper.SubmitAsync(ada.Signed(mode, 21), home)).Status);
        Assert.Equal([("Ada", 21), ("Bob", 7)], (await Read(mode)).Entries.Select(e => (e.Name, e.Score)));
    }

    [Theory]
    [InlineData("mode-8", "all", null, null, null, 404)]
    [InlineData("mode-1", "month", null, null, null, 400)]
    [InlineData("mode-1", "all", "0", null, null, 400)]
    [InlineData("mode-1", "all", "101", null, null, 400)]
    [InlineData("mode-1", "all", "ten", null, null, 400)]
    [InlineData("mode-1", "all", null, "me", null, 400)]
    [InlineData("mode-1", "all", null, null, "2026-W48", 400)]
    [InlineData("mode-1", "week", null, null, "2026-W54", 400)]
    [InlineData("mode-1", "week", null, null, "2026-W50", 404)]
    [InlineData("mode-1", "week", null, null, "2026-W44", 404)]
    [InlineData("mode-1", "week", "100", null, "2026-W45", 200)]
    [InlineData("online", null, "1", null, null, 200)]
    public async Task A_read_names_a_board_a_period_a_limit_a_player_and_a_kept_week_or_is_refused(string board, string? period,
        string? limit, string? around, string? week, int status)
    {
        await Open();
        var answer = await keeper.ReadAsync(board, period, limit, around, week);
        Assert.Equal(status, answer.Status);
        Assert.Equal(status == 200, answer.Page is not null);
    }

    public async ValueTask DisposeAsync()
    {
        if (store is not null) await store.DisposeAsync();
    }
}
