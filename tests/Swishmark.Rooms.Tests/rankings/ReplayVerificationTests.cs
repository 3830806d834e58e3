using System.Buffers.Text;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Swishmark.Match.Replays;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests.Rankings;

/// <summary>Two matches the game played and recorded, as its own processes: what the server's checker plays back.</summary>
public sealed class RecordedMatches : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("swishmark-replays-").FullName;

    public RecordedMatches()
    {
        League = Record("league", "3", "bot", "4");
        Practice = Record("practice", "1", "bot", "2");
    }

    /// <summary>The game beside the tests: the checker a node is pointed at.</summary>
    public static string Game => Path.Combine(AppContext.BaseDirectory, "Swishmark.dll");

    public (byte[] Replay, int Score, int Fame, int Mode) League { get; }
    public (byte[] Replay, int Score, int Fame, int Mode) Practice { get; }

    private (byte[], int, int, int) Record(string name, string mode, string player, string seed)
    {
        var file = Path.Combine(folder, name + ReplayFile.Extension);
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(host, [Game, "simulate", "--mode", mode, "--player", player, "--seed", seed, "--record", file])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        var report = JsonDocument.Parse(output).RootElement;
        return (File.ReadAllBytes(file), report.GetProperty("score").GetInt32(), report.GetProperty("fame").GetInt32(), int.Parse(mode));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}

/// <summary>
/// A result that carries its replay: the node plays it with the game's own match code (the game as its checker)
/// and marks the result verified when it reproduces it, refuses it when it does not or cannot be played, and
/// leaves it unverified when no checker answers. A node that shows verified results only shows no other.
/// </summary>
public sealed class ReplayVerificationTests(RecordedMatches matches) : IClassFixture<RecordedMatches>
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(90) };

    private static Task<RoomServer> Checking(Action<RoomServerSettings>? more = null) => TestServers.Start(s =>
    {
        s.Rankings.ReplayChecker = RecordedMatches.Game;
        more?.Invoke(s);
    });

    private static ScoreSubmission WithReplay(ScorePlayer player, int mode, int score, int fame, byte[]? replay) =>
        ScoreSigning.Sign(player.Result(ScoreBoards.Mode(mode), score, seconds: 60, fame: fame)
            with { Replay = replay is null ? null : Base64Url.EncodeToString(replay) }, player.Key);

    private static async Task<(HttpStatusCode Status, JsonElement Body)> Post(RoomServer server, ScoreSubmission submission)
    {
        using var response = await http.PostAsJsonAsync(new Uri(server.Address, ScoreBoards.SubmitPath), submission);
        return (response.StatusCode, await response.Content.ReadFromJsonAsync<JsonElement>());
    }

    private static async Task<(string Name, int Score, bool Verified)[]> Board(RoomServer server, int mode)
    {
        var page = await http.GetFromJsonAsync<JsonElement>(new Uri(server.Address, $"/scores/{ScoreBoards.Mode(mode)}?limit=10"));
        return page.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("score").GetInt32(), e.GetProperty("verified").GetBoolean())).ToArray();
    }

    [Fact]
    public async Task A_result_its_replay_reproduces_is_verified_on_the_board()
    {
        await using var server = await Checking();
        using var ada = new ScorePlayer("Ada");
        var (replay, score, fame, mode) = matches.League;

        var (status, body) = await Post(server, WithReplay(ada, mode, score, fame, replay));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(body.GetProperty("verified").GetBoolean());
        Assert.Equal([("Ada", score, true)], await Board(server, mode));
        Assert.Empty(Directory.Exists(Swishmark.Rooms.Rankings.ReplayChecker.WorkFolder)
            ? Directory.GetFiles(Swishmark.Rooms.Rankings.ReplayChecker.WorkFolder, "*" + ReplayFile.Extension).Where(f => File.GetLastWriteTimeUtc(f) > DateTime.UtcNow.AddMinutes(-1))
            : []);
    }

    public static TheoryData<string> Forgeries() => new(["a score the replay does not reach", "fame it did not pay", "another mode's board",
        "a byte of the replay changed", "a replay cut to its first half and sealed again", "no replay file at all"]);

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_replay_or_a_result_its_replay_does_not_reproduce_is_refused_and_never_shown(string forgery)
    {
        await using var server = await Checking();
        using var mallory = new ScorePlayer("Mallory");
        var (replay, score, fame, mode) = matches.League;
        var submission = forgery switch
        {
            "a score the replay does not reach" => WithReplay(mallory, mode, score + 5, fame, replay),
            "fame it did not pay" => WithReplay(mallory, mode, score, fame + 20, replay),
            "another mode's board" => WithReplay(mallory, 2, score, fame, replay),
            "a byte of the replay changed" => WithReplay(mallory, mode, score, fame, Flipped(replay)),
            "a replay cut to its first half and sealed again" => WithReplay(mallory, mode, score, fame, HalfOf(replay)),
            _ => WithReplay(mallory, mode, score, fame, "{\"score\": 99}"u8.ToArray()),
        };

        var (status, body) = await Post(server, submission);

        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
        Assert.Equal(RefusalReasons.Replay, body.GetProperty("reason").GetString());
        Assert.False(string.IsNullOrWhiteSpace(body.GetProperty("error").GetString()));
        Assert.Empty(await Board(server, forgery == "another mode's board" ? 2 : mode));
    }

    [Fact]
    public async Task A_replay_another_build_recorded_proves_nothing_either_way_and_its_result_is_taken_unverified()
    {
        await using var server = await Checking();
        using var ada = new ScorePlayer("Ada");
        var (replay, score, fame, mode) = matches.Practice;
        var older = ReplayFile.Read(replay).Replay! with { Build = "0.9.0+0123456789abcdef0123456789abcdef" };

        var (status, body) = await Post(server, WithReplay(ada, mode, score, fame, ReplayFile.Write(older)));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.False(body.GetProperty("verified").GetBoolean());
        Assert.Equal([("Ada", score, false)], await Board(server, mode));
    }

    [Fact]
    public async Task Without_a_checker_a_result_with_its_replay_is_taken_unverified()
    {
        await using var server = await TestServers.Start();
        using var ada = new ScorePlayer("Ada");
        var (replay, score, fame, mode) = matches.Practice;

        var (status, body) = await Post(server, WithReplay(ada, mode, score, fame, replay));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.False(body.GetProperty("verified").GetBoolean());
        Assert.Equal([("Ada", score, false)], await Board(server, mode));
    }

    [Fact]
    public async Task A_node_that_shows_verified_results_only_shows_the_verified_ones()
    {
        await using var server = await Checking(s => s.Rankings.VerifiedOnly = true);
        using ScorePlayer ada = new("Ada"), bob = new("Bob");
        var (replay, score, fame, mode) = matches.Practice;

        Assert.Equal(HttpStatusCode.OK, (await Post(server, WithReplay(ada, mode, score, fame, replay))).Status);
        // A higher score with no replay is taken, but proves nothing.
        var (status, body) = await Post(server, WithReplay(bob, mode, score + 1, 0, null));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.False(body.GetProperty("verified").GetBoolean());

        Assert.Equal([("Ada", score, true)], await Board(server, mode));
    }

    [Fact]
    public async Task A_checker_that_takes_too_long_is_stopped_and_the_result_stays_unverified()
    {
        var slow = Path.Combine(TestServers.DataFolder(), "slow-checker.sh");
        File.WriteAllText(slow, "#!/bin/sh\nsleep 30\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(slow, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        await using var server = await TestServers.Start(s =>
        {
            s.Rankings.ReplayChecker = slow;
            s.Rankings.ReplayCheckSeconds = 1;
        });
        using var ada = new ScorePlayer("Ada");
        var (replay, score, fame, mode) = matches.Practice;
        var watch = Stopwatch.StartNew();

        var (status, body) = await Post(server, WithReplay(ada, mode, score, fame, replay));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.False(body.GetProperty("verified").GetBoolean());
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"the check took {watch.Elapsed}");
    }

    private static byte[] Flipped(byte[] replay)
    {
        var copy = replay.ToArray();
        copy[copy.Length / 2] ^= 0x10;
        return copy;
    }

    /// <summary>The replay with its later frames dropped, written (with its checksum) as the game writes one.</summary>
    private static byte[] HalfOf(byte[] bytes)
    {
        var replay = ReplayFile.Read(bytes).Replay!;
        return ReplayFile.Write(replay with { Tape = replay.Tape.Copy(replay.Tape.FrameCount / 2) })!;
    }
}
