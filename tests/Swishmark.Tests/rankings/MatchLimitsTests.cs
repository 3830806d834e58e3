using Swishmark.Content;
using Swishmark.Engine.Scenes;
using Swishmark.Match;
using Swishmark.Match.Rules;
using Swishmark.Match.Scenes;
using Swishmark.Meta.Scores;
using Swishmark.Online.Match;
using Swishmark.Profile;
using Swishmark.Rooms.Protocol;
using Swishmark.Shell;
using Swishmark.Shell.Rankings;
using Swishmark.Shell.Sim;
using Swishmark.Tests.Profile;
using Swishmark.Tests.Shell;

namespace Swishmark.Tests.Rankings;

/// <summary>The server's table of what a match can be, held to the game's own records and rules, and to matches really played.</summary>
public sealed class MatchLimitsTests : ProfileTest
{
    [Fact]
    public void The_limits_rest_on_the_games_mode_records_courts_and_rules()
    {
        for (var mode = 0; mode < ScoreBoards.Modes; mode++)
        {
            var limit = MatchLimits.Of(ScoreBoards.Mode(mode))!;
            var record = Catalog.Modes[mode];
            Assert.Equal((record.additionalTime, record.amountOfFame_r, 0), (limit.SecondsPerBasket, limit.FameForWin, limit.FewestPoints));
            Assert.Equal(new game_manager().timer, limit.ClockSeconds);
        }
        var online = MatchLimits.Of(ScoreBoards.Online)!;
        Assert.Equal(new muliPlayersGameManager().timer, online.ClockSeconds);
        Assert.All(Catalog.OnlineModes, m => Assert.Equal(online.FameForWin, m.amountOfFame_r));
        Assert.Equal(Catalog.OnlineModes.Min(m => m.goalToReach), online.FewestPoints);
        Assert.Equal(0, online.SecondsPerBasket);
        Assert.Equal(MatchLimits.LongestCourtSeconds, Catalog.Courts.Max(c => c.ExtraSeconds));
        Assert.Equal(MatchLimits.LongestStartingStreak, Catalog.Courts.Max(c => c.StartingStreak));
        Assert.Equal(ScoringGate.BlockSeconds, MatchLimits.SecondsBetweenBaskets);
        Assert.Null(MatchLimits.Of(ScoreBoards.Fame));
    }

    [Theory]
    [InlineData(0, 1)] [InlineData(0, 7)] [InlineData(1, 1)] [InlineData(1, 7)] [InlineData(2, 1)] [InlineData(2, 7)] [InlineData(3, 1)] [InlineData(3, 7)]
    [InlineData(4, 1)] [InlineData(4, 7)] [InlineData(5, 1)] [InlineData(5, 7)] [InlineData(6, 1)] [InlineData(6, 7)] [InlineData(7, 1)] [InlineData(7, 7)]
    public void A_match_the_bot_plays_is_within_its_boards_limits(int mode, int seed)
    {
        var options = GameOptions.Parse(["simulate", "--mode", mode.ToString(), "--player", "bot", "--seed", seed.ToString(), "--data", DataFolder], out _);
        var match = new Simulation(options).Run();

        var score = MatchScores.Of(match)!;
        Assert.Equal((ScoreBoards.Mode(mode), match.Score), (score.Board, score.Score));
        Assert.InRange(score.Seconds, 1, MatchLimits.Of(score.Board)!.LongestSeconds);
        Assert.Null(MatchLimits.Of(score.Board)!.Problem(score.Score, score.Seconds, score.Fame));
    }
}

/// <summary>The game reports the end of a match it plays, as the player's would be, with what the match shows.</summary>
public sealed class MatchScoreReportingTests : MenuTest
{
    protected override void ConfigureServices(GameServices services) =>
        services.UseScores(() => new ScoreService(new ScoreServiceOptions { DataFolder = DataFolder, PlayerName = () => "Me Myself" }));

    [Fact]
    public void A_single_player_match_is_reported_once_on_its_modes_board_with_its_score_and_fame()
    {
        PlayerStats.selectedMode = 5;
        StartMenu(GameScene.Name, frameSeconds: Simulation.FrameSeconds);
        Runner.Host.BetweenFrames += new BotPlayer(Runner.Host).BeforeFrame;
        var match = game_manager.GMInstance!;
        Assert.True(Runner.RunUntil(() => match.gameEnded, 300), "The match did not end.");
        RunFor(1);

        BoardView? board = null, fame = null;
        Scene.Services.Scores.Read(ScoreBoards.Mode(5), ScoreBoards.Week, 100, v => board = v);
        Scene.Services.Scores.Read(ScoreBoards.Fame, ScoreBoards.Week, 100, v => fame = v);
        Step();
        Assert.True(match.Score > 0 && match.fame > 0, $"score {match.Score}, fame {match.fame}");
        Assert.Equal([$"Me Myself {match.Score}"], board!.Top!.Entries.Select(e => $"{e.Name} {e.Score}"));
        Assert.Equal([match.fame], fame!.Top!.Entries.Select(e => e.Score));
        Assert.InRange(match.PlayedSeconds, 10, match.Journal!.Entries.Single(e => e.Event == "end").Time);
    }
}
