using Swishmark.Online;
using Swishmark.Online.Lobby;
using Swishmark.Online.Match;
using Swishmark.Online.Rooms;
using Swishmark.Online.Scenes;
using Swishmark.Profile;

namespace Swishmark.Tests.Online;

/// <summary>The rematch on the online end panel, on a real server: the lobby's device plays; the other is a room client the test drives.</summary>
public sealed class RematchTests : LobbyTest, IClassFixture<RoomServerFixture>
{
    public RematchTests(RoomServerFixture fixture) => ServerAddress = fixture.Server.Address;

    private static muliPlayersGameManager Manager => muliPlayersGameManager.GMInstance ?? throw new InvalidOperationException("No online match.");

    private string RematchLabel => Text("Rematch Button Label");

    private static void Notice(RoomClient other, string method) =>
        Assert.True(other.RemoteCall(other.SceneIdentity(OnlineNames.ManagerIdentity), method, false));

    /// <summary>The other device makes a room, the lobby joins it, both are ready, and the other wins: the lobby's end panel is up.</summary>
    private (RoomClient Client, List<string> Reports) LostMatch(int coins)
    {
        StartWithCoins(coins);
        GoOnline();
        var name = UniqueName(RoomKind.Free);
        var other = OtherDeviceInRoom(name, RoomKind.Free);
        JoinRoom(name);
        UntilScene(OnlineMatchSceneName);
        Step(3);
        Notice(other.Client, OnlineNames.ReadyNotice);
        Click("Ready Button");
        Until(() => Manager.gameStarted, "both are ready");
        RunFor(6);
        Notice(other.Client, OnlineNames.WinNotice);
        Until(() => Manager.gameEnded && Shown("Game Over Panel"), "the match ends");
        Assert.Equal(RematchTexts.Rematch, RematchLabel);
        return other;
    }

    private const string OnlineMatchSceneName = OnlineMatchScene.Name;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void When_both_ask_both_pay_again_and_a_new_match_starts_in_the_same_room_with_the_same_roles(bool otherFirst)
    {
        var (other, _) = LostMatch(250);
        var ended = Manager;
        var room = Client.CurrentRoom!.Name;
        Assert.Equal(150, PlayerStats.bCoins);

        if (otherFirst)
        {
            Notice(other, OnlineNames.RematchNotice);
            Until(() => RematchLabel.StartsWith("Rematch? ", StringComparison.Ordinal), "the offer shows");
            Assert.Equal(150, PlayerStats.bCoins);
            Click("Rematch Button");
        }
        else
        {
            Click("Rematch Button");
            Assert.StartsWith("Waiting... ", RematchLabel);
            Assert.False(Button("Rematch Button").Interactable);
            RunRealTime(0.2);
            Assert.Equal(150, PlayerStats.bCoins); // nothing charged until both have asked
            Notice(other, OnlineNames.RematchNotice);
        }

        Until(() => muliPlayersGameManager.GMInstance is { } m && m != ended && m.IsAlive && Shown("Ready Up Panel"), "a new match opens");
        Assert.Equal(50, PlayerStats.bCoins);
        Assert.Equal(50, SavedCoins());
        Assert.False(Manager.gameEnded);
        Assert.False(Manager.isHost); // the lobby joined the room, and still has the joiner's role
        Assert.Equal(room, Client.CurrentRoom!.Name);
        Assert.Equal(OnlineMatchSceneName, Scene.Name);
    }

    [Fact]
    public void In_the_rematch_an_earlier_matchs_win_counts_no_more()
    {
        var (other, _) = LostMatch(250);
        var ended = Manager;
        Notice(other, OnlineNames.RematchNotice);
        Click("Rematch Button");
        Until(() => muliPlayersGameManager.GMInstance is { } m && m != ended && m.IsAlive && Shown("Ready Up Panel"), "a new match opens");
        Assert.Equal(1, muliPlayersGameManager.MatchNumber);
        Step(3);
        Notice(other, OnlineNames.ReadyNotice);
        Click("Ready Button");
        Until(() => Manager.gameStarted, "both are ready");
        RunFor(6);

        // What a rejoin would be handed from the room's history: the first match's win.
        Assert.True(other.RemoteCall(other.SceneIdentity(OnlineNames.ManagerIdentity), OnlineNames.WinNotice, true, 0));
        RunRealTime(0.4);
        Assert.False(Manager.gameEnded);

        Assert.True(other.RemoteCall(other.SceneIdentity(OnlineNames.ManagerIdentity), OnlineNames.WinNotice, true, 1));
        Until(() => Manager.gameEnded, "this match's win ends it");
    }

    [Fact]
    public void When_the_other_leaves_the_button_says_so_and_nothing_is_charged()
    {
        var (other, _) = LostMatch(250);
        Click("Rematch Button");

        other.Disconnect();

        Until(() => RematchLabel == RematchTexts.Left, "the button says the opponent left");
        Assert.False(Button("Rematch Button").Interactable);
        RunFor(20);
        Assert.Equal(150, PlayerStats.bCoins);
        Assert.Equal(150, SavedCoins());
        Assert.True(Manager.gameEnded);
    }

    [Fact]
    public void When_the_time_runs_out_the_button_says_so_and_a_late_request_changes_nothing()
    {
        var (other, _) = LostMatch(250);
        Click("Rematch Button");

        RunFor(Manager.rematchSeconds + 0.5f);
        Assert.Equal(RematchTexts.TimeUp, RematchLabel);
        Notice(other, OnlineNames.RematchNotice);
        RunRealTime(0.4);

        Assert.Equal(RematchTexts.TimeUp, RematchLabel);
        Assert.Equal(150, PlayerStats.bCoins);
        Assert.True(Manager.gameEnded);
    }

    [Fact]
    public void Without_the_fee_a_rematch_is_not_asked_for()
    {
        var (other, _) = LostMatch(100);
        Notice(other, OnlineNames.RematchNotice);
        Until(() => RematchLabel.StartsWith("Rematch? ", StringComparison.Ordinal), "the offer shows");

        Click("Rematch Button");

        Assert.Equal(RematchTexts.NoCoins, RematchLabel);
        Assert.Equal(RematchState.Offered, Manager.RematchOffer.State);
        RunRealTime(0.3);
        Assert.Equal(0, PlayerStats.bCoins);
        Assert.True(Manager.gameEnded);
    }

    private static class RematchTexts
    {
        public const string Rematch = muliPlayersGameManager.RematchText, Left = muliPlayersGameManager.RematchLeftText,
            TimeUp = muliPlayersGameManager.RematchTimeUpText, NoCoins = muliPlayersGameManager.RematchNoCoinsText;
    }
}

/// <summary>The rematch's rules: both within the time of the first request, and once over, over.</summary>
public sealed class RematchRulesTests
{
    [Theory]
    [InlineData("mine 0, theirs 3", RematchState.Agreed)]
    [InlineData("theirs 0, mine 14.9", RematchState.Agreed)]
    [InlineData("mine 0, theirs 15", RematchState.TimedOut)]
    [InlineData("mine 0", RematchState.Asked)]
    [InlineData("theirs 2", RematchState.Offered)]
    [InlineData("mine 0, left, theirs 1", RematchState.OpponentLeft)]
    [InlineData("mine 0, theirs 1, left", RematchState.Agreed)]
    [InlineData("mine 0, mine 1", RematchState.Asked)]
    [InlineData("tick 100, mine 100, theirs 101", RematchState.Agreed)]
    public void Steps_lead_to_a_state(string steps, RematchState expected)
    {
        var rematch = new Rematch(15);
        foreach (var step in steps.Split(", "))
        {
            var parts = step.Split(' ');
            var at = parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
            switch (parts[0])
            {
                case "mine": rematch.Ask(at); break;
                case "theirs": rematch.OtherAsked(at); break;
                case "left": rematch.OtherLeft(); break;
                case "tick": rematch.Tick(at); break;
            }
        }
        Assert.Equal(expected, rematch.State);
    }
}
