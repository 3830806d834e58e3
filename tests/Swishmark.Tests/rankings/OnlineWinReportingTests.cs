using Swishmark.Engine.Scenes;
using Swishmark.Meta.Scores;
using Swishmark.Online;
using Swishmark.Online.Lobby;
using Swishmark.Online.Match;
using Swishmark.Online.Scenes;
using Swishmark.Rooms.Protocol;
using Swishmark.Tests.Online;

namespace Swishmark.Tests.Rankings;

/// <summary>An online win on the boards: reported once, as it happens, and kept when the other player's win notice comes later.</summary>
public sealed class OnlineWinReportingTests : LobbyTest, IClassFixture<RoomServerFixture>
{
    public OnlineWinReportingTests(RoomServerFixture fixture) => ServerAddress = fixture.Server.Address;

    protected override void ConfigureServices(GameServices services)
    {
        base.ConfigureServices(services);
        services.UseScores(() => new ScoreService(new ScoreServiceOptions { DataFolder = DataFolder, PlayerName = () => "Me Myself" }));
    }

    private static muliPlayersGameManager Manager => muliPlayersGameManager.GMInstance ?? throw new InvalidOperationException("No online match.");

    private int OnlineWins()
    {
        BoardView? view = null;
        Scene.Services.Scores.Read(ScoreBoards.Online, ScoreBoards.AllTime, 10, v => view = v);
        Step();
        return view!.Top!.Entries.Sum(e => e.Score);
    }

    /// <summary>The lobby's device joins the other's room, both are ready, and it reaches its goal.</summary>
    private Swishmark.Online.Rooms.RoomClient WinAMatch()
    {
        StartWithCoins(300);
        GoOnline();
        var name = UniqueName(RoomKind.Free);
        var other = OtherDeviceInRoom(name, RoomKind.Free);
        JoinRoom(name);
        UntilScene(OnlineMatchScene.Name);
        Step(3);
        Assert.True(other.Client.RemoteCall(other.Client.SceneIdentity(OnlineNames.ManagerIdentity), OnlineNames.ReadyNotice, false));
        Click("Ready Button");
        Until(() => Manager.gameStarted && Manager.goalToReach > 0, "the match starts");
        Manager.Score = Manager.goalToReach;
        Until(() => Manager.gameEnded, "the goal is reached");
        Assert.True(Manager.WonOnGoal);
        return other.Client;
    }

    [Fact]
    public void A_win_counts_once()
    {
        WinAMatch();
        Until(() => OnlineWins() == 1, "the win reaches the board");
        RunFor(2);
        Assert.Equal(1, OnlineWins());
    }

    [Fact]
    public void A_win_notice_that_comes_after_this_device_won_leaves_the_win_on_the_board()
    {
        var other = WinAMatch();
        // Both players reached their goals in the same second: the other's notice arrives once this match is decided.
        RunFor(0.5f);
        Assert.True(other.RemoteCall(other.SceneIdentity(OnlineNames.ManagerIdentity), OnlineNames.WinNotice, true,
            muliPlayersGameManager.MatchNumber));
        RunFor(2);
        Assert.True(Manager.gameIsWon);
        Assert.True(Manager.WonOnGoal);
        Assert.Equal(1, OnlineWins());
    }
}
