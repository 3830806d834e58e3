using System.Diagnostics;
using Swishmark.Engine.Scenes;
using Swishmark.Meta.Rankings;
using Swishmark.Meta.Scores;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;
using Swishmark.Tests.Shell;

namespace Swishmark.Tests.Rankings;

/// <summary>The leaderboard in the menu, on a real room server (or none), worked through its controls.</summary>
public sealed class LeaderboardScreenTests : MenuTest, IAsyncLifetime
{
    private RoomServer? server;
    private Uri? address;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (server is not null) await server.DisposeAsync();
    }

    protected override void ConfigureServices(GameServices services) =>
        services.UseScores(() => new ScoreService(new ScoreServiceOptions
        {
            DataFolder = DataFolder, Server = address, PlayerName = () => "Me Myself", Timeout = TimeSpan.FromSeconds(3),
        }));

    private async Task WithServer()
    {
        server = await ScoreServers.Start();
        address = server.Address;
    }

    private LeaderboardScreen Screen => Menu.Screen<LeaderboardScreen>();

    private void OpenLeaderboard()
    {
        StartMenu();
        Click("Leaderboard Entry");
        WaitForBoard();
    }

    private void WaitForBoard()
    {
        var watch = Stopwatch.StartNew();
        while (Screen.State == LeaderboardState.Loading && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            Thread.Sleep(2);
            Step();
        }
        Assert.NotEqual(LeaderboardState.Loading, Screen.State);
    }

    private string[] Rows() => Screen.ShownRows.Select(r => $"{r.RankText.Text} {r.NameText.Text} {r.ScoreText.Text}{(r.IsOwn ? " *" : "")}").ToArray();

    /// <summary>This device plays a match: the result is reported as the game does and sent.</summary>
    private void Play(string board, int score, int fame = 0)
    {
        var scores = Scene.Services.Scores;
        scores.Report(new MatchScore(board, score, 70, fame));
        scores.SendPendingAsync().GetAwaiter().GetResult();
    }

    [Fact]
    public async Task The_board_lists_the_best_first_with_the_players_own_row_highlighted_and_the_arrows_and_tabs_choose_the_board()
    {
        await WithServer();
        await ScoreServers.Post(address!, "Ada Hoops", ScoreBoards.Mode(0), 30, fame: 6);
        await ScoreServers.Post(address!, "Bob", ScoreBoards.Mode(0), 12);
        StartMenu();
        Play(ScoreBoards.Mode(0), 20, fame: 4);
        Click("Leaderboard Entry");
        WaitForBoard();

        Assert.Equal(LeaderboardState.Rows, Screen.State);
        Assert.Equal("Free Practice", Text("Board Title"));
        Assert.Equal(["1 Ada Hoops 30", "2 Me Myself 20 *", "3 Bob 12"], Rows());
        Assert.StartsWith("Best single match · week ", Text("Board Note"));

        Click("Previous Board");
        WaitForBoard();
        Assert.Equal("Online wins", Text("Board Title"));
        Assert.Equal(LeaderboardState.Empty, Screen.State);
        Assert.Equal("No scores this week yet", Text("Board State"));
        Click("Previous Board");
        WaitForBoard();
        Assert.Equal("Fame", Text("Board Title"));
        Assert.Equal(["1 Ada Hoops 6", "2 Me Myself 4 *", "3 Bob 0"], Rows());
        Click("All Time Tab");
        WaitForBoard();
        Assert.Equal((ScoreBoards.AllTime, "Fame won in matches · 3 players"), (Screen.Period, Text("Board Note")));
        Click("Next Board");
        Click("Next Board");
        WaitForBoard();
        Assert.Equal(("Free Practice", 3), (Text("Board Title"), Rows().Length));
    }

    [Fact]
    public async Task A_player_below_the_top_hundred_sees_the_rows_around_their_own_with_their_true_ranks()
    {
        await WithServer();
        for (var i = 0; i < 103; i++) await ScoreServers.Post(address!, $"Player{i:000}", ScoreBoards.Mode(5), 40 - i / 3);
        for (var i = 0; i < 6; i++) await ScoreServers.Post(address!, $"Later{i}", ScoreBoards.Mode(5), 3 - i / 2);
        StartMenu();
        Play(ScoreBoards.Mode(5), 5);
        Screen.ShowBoard(5, ScoreBoards.Week);
        Click("Leaderboard Entry");
        WaitForBoard();

        var rows = Screen.ShownRows.ToList();
        // The top hundred, a gap, and two rows either side of the player's (104th of 110).
        Assert.Equal(Enumerable.Range(1, 100).Concat(Enumerable.Range(102, 5)), rows.Select(r => r.Rank));
        var own = Assert.Single(rows, r => r.IsOwn);
        Assert.Equal(("104", "Me Myself", "5"), (own.RankText.Text, own.NameText.Text, own.ScoreText.Text));
        Assert.Equal(["Player102", "Me Myself", "Later0"], rows.Skip(101).Take(3).Select(r => r.NameText.Text));
        Assert.Contains(Named("Board Row 100 Name"), o => o.ActiveInHierarchy && o.GetComponent<Swishmark.Engine.Ui.UiText>()!.Text == "· · ·");
    }

    [Fact]
    public void A_server_that_does_not_answer_shows_the_offline_state_with_the_results_that_wait_and_a_retry()
    {
        address = ScoreServers.Nowhere();
        StartMenu();
        Scene.Services.Scores.Report(new MatchScore(ScoreBoards.Mode(2), 10, 40, 10));
        Click("Leaderboard Entry");
        WaitForBoard();

        Assert.Equal(LeaderboardState.Offline, Screen.State);
        Assert.Equal("The score server does not answer", Text("Board State"));
        Assert.EndsWith("Results waiting to be sent: 1", Text("Board State Hint"));
        Assert.True(Shown("Board Retry"));
        Click("Board Retry");
        Assert.Equal(LeaderboardState.Loading, Screen.State);
        WaitForBoard();
        Assert.Equal(LeaderboardState.Offline, Screen.State);
    }

    [Fact]
    public void With_no_server_set_the_board_shows_this_computers_own_results_and_says_so()
    {
        address = null;
        StartMenu();
        Scene.Services.Scores.Report(new MatchScore(ScoreBoards.Mode(0), 8, 60, 1));
        Scene.Services.Scores.Report(new MatchScore(ScoreBoards.Mode(0), 15, 60, 3));
        Click("Leaderboard Entry");
        WaitForBoard();

        Assert.Equal("This computer's own results: no score server is set", Text("Board Note"));
        Assert.Equal(["1 Me Myself 15", "2 Me Myself 8"], Rows());
        Click("Next Board");
        WaitForBoard();
        Assert.Equal((LeaderboardState.Empty, "Play a match: your results show here."), (Screen.State, Text("Board State Hint")));
        Assert.False(Shown("Board Retry"));
        PressBack();
        Step();
        Assert.False(Shown("Leaderboard Screen"));
    }
}
