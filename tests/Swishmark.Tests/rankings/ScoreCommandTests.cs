using System.Text.Json;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;
using Swishmark.Tests.Online;

namespace Swishmark.Tests.Rankings;

/// <summary>"simulate --server --name" and "scores", each player a process of its own with its own data folder.</summary>
public sealed class ScoreCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("swishmark-score-commands-").FullName;

    private string Data(string name) => Path.Combine(folder, name);

    private static async Task<JsonElement> Simulate(Uri server, string data, string name, int mode, int seed)
    {
        using var game = GameProcess.Start("simulate", "--mode", mode.ToString(), "--player", "bot", "--seed", seed.ToString(),
            "--server", server.ToString(), "--name", name, "--data", data);
        Assert.Equal(0, await game.Exit());
        return JsonDocument.Parse(game.Output).RootElement.Clone();
    }

    private static async Task<(int Exit, JsonElement Board, string Errors)> Scores(params string[] args)
    {
        using var game = GameProcess.Start(["scores", .. args]);
        var exit = await game.Exit();
        return (exit, exit == 0 ? JsonDocument.Parse(game.Output).RootElement.Clone() : default, game.Errors);
    }

    private static string[] Rows(JsonElement board) =>
        board.GetProperty("entries").EnumerateArray().Select(e => $"{e.GetProperty("rank").GetInt32()} {e.GetProperty("name").GetString()} {e.GetProperty("score").GetInt32()}").ToArray();

    [Fact]
    public async Task Two_players_simulated_matches_appear_on_the_modes_board_in_score_order_with_the_scores_they_printed()
    {
        await using var server = await ScoreServers.Start();
        var ada = await Simulate(server.Address, Data("ada"), "Ada Hoops", 3, 7);
        var bob = await Simulate(server.Address, Data("bob"), "Bob", 3, 1);

        foreach (var match in new[] { ada, bob })
        {
            Assert.True(match.GetProperty("submitted").GetBoolean(), match.ToString());
            Assert.True(match.GetProperty("rank").GetInt32() >= 1);
        }
        var (exit, board, errors) = await Scores("--server", server.Address.ToString(), "--mode", "3");
        Assert.True(exit == 0, errors);
        var printed = new[] { ("Ada Hoops", ada.GetProperty("score").GetInt32()), ("Bob", bob.GetProperty("score").GetInt32()) }
            .OrderByDescending(p => p.Item2).ToArray();
        Assert.NotEqual(printed[0].Item2, printed[1].Item2);
        Assert.Equal([$"1 {printed[0].Item1} {printed[0].Item2}", $"2 {printed[1].Item1} {printed[1].Item2}"], Rows(board));
        Assert.Equal((ScoreBoards.Mode(3), ScoreBoards.AllTime, 2), (board.GetProperty("board").GetString(), board.GetProperty("period").GetString(),
            board.GetProperty("players").GetInt32()));
        // The rank each was told is where it stood when it arrived: the second to arrive knows both.
        Assert.Equal(printed.ToList().FindIndex(p => p.Item1 == "Bob") + 1, bob.GetProperty("rank").GetInt32());
    }

    [Fact]
    public async Task A_simulated_match_goes_with_its_replay_and_a_server_that_plays_replays_marks_it_verified()
    {
        var settings = ScoreServers.Settings();
        settings.Rankings.ReplayChecker = Path.Combine(AppContext.BaseDirectory, "Swishmark.dll");
        await using var checking = await RoomServer.StartAsync(settings);
        await using var plain = await ScoreServers.Start();

        var verified = await Simulate(checking.Address, Data("ada"), "Ada Hoops", 5, 3);
        var unverified = await Simulate(plain.Address, Data("bob"), "Bob", 5, 3);

        Assert.True(verified.GetProperty("submitted").GetBoolean(), verified.ToString());
        Assert.True(verified.GetProperty("verified").GetBoolean());
        Assert.True(unverified.GetProperty("submitted").GetBoolean(), unverified.ToString());
        Assert.False(unverified.GetProperty("verified").GetBoolean());
    }

    [Fact]
    public async Task A_result_played_while_the_server_is_down_waits_and_is_sent_once_when_it_is_back()
    {
        var address = ScoreServers.Nowhere();
        var played = await Simulate(address, Data("ada"), "Ada Hoops", 0, 1);
        Assert.False(played.GetProperty("submitted").GetBoolean());
        Assert.True(played.GetProperty("waiting").GetBoolean());
        Assert.False(played.TryGetProperty("rank", out _));

        await using var server = await RoomServer.StartAsync(ScoreServers.Settings(address.Port));
        var first = await Scores("--server", address.ToString(), "--mode", "0", "--data", Data("ada"));
        var second = await Scores("--server", address.ToString(), "--mode", "0", "--data", Data("ada"), "--around");

        Assert.Contains($"sent {ScoreBoards.Mode(0)} {played.GetProperty("score").GetInt32()}: rank 1", first.Errors);
        Assert.DoesNotContain("sent", second.Errors);
        Assert.Equal([$"1 Ada Hoops {played.GetProperty("score").GetInt32()}"], Rows(first.Board));
        Assert.Equal(Rows(first.Board), Rows(second.Board));
        var fame = played.GetProperty("fame").GetInt32();
        Assert.Equal([$"Ada Hoops {fame}"], await ScoreServers.Rows(address, ScoreBoards.Fame));
    }

    [Theory]
    [InlineData("scores", "--mode", "3")]
    [InlineData("scores", "--server", "http://127.0.0.1:1/")]
    [InlineData("scores", "--server", "http://127.0.0.1:1/", "--board", "mode-9")]
    [InlineData("scores", "--server", "http://127.0.0.1:1/", "--mode", "1", "--period", "month")]
    [InlineData("scores", "--server", "http://127.0.0.1:1/", "--mode", "1", "--limit", "500")]
    [InlineData("scores", "--server", "http://127.0.0.1:1/", "--mode", "1", "--around")]
    public void A_malformed_scores_command_gets_a_message_not_a_crash(params string[] args)
    {
        Swishmark.Shell.GameOptions.Parse(args, out var error);
        Assert.False(string.IsNullOrEmpty(error));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
