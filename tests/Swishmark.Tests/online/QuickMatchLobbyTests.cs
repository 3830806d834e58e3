using Swishmark.Engine.Prefs;
using Swishmark.Meta;
using Swishmark.Online.Lobby;
using Swishmark.Online.Rooms;
using Swishmark.Online.Scenes;
using Swishmark.Profile;
using Swishmark.Rooms.Protocol;
using Swishmark.Shell.Menu;

namespace Swishmark.Tests.Online;

/// <summary>The lobby's quick match on a real server: the fee as for any room attempt, the wait, the pairing, the names.</summary>
public sealed class QuickMatchLobbyTests : LobbyTest, IClassFixture<RoomServerFixture>
{
    private static int regionCounter;

    private readonly RoomServerFixture fixture;

    public QuickMatchLobbyTests(RoomServerFixture fixture)
    {
        this.fixture = fixture;
        ServerAddress = fixture.Server.Address;
    }

    /// <summary>Runs the menu until the server's queue of the region's entry and the kind holds <paramref name="count"/> players.</summary>
    private void UntilQueued(int region, RoomKind kind, int count) =>
        Until(() => fixture.Server.WaitingForMatch(CodeOf(region), kind.Word()).GetAwaiter().GetResult() == count,
            $"{count} wait in the server's queue");

    // Each test waits in a region of its own (list entries 1 to 14), so its queue is its own.
    private static int Region() => 1 + Interlocked.Increment(ref regionCounter) % 14;

    private static string CodeOf(int entry) => LobbyRegions.CodeAt(entry);

    private (RoomClient Client, List<string> Reports) OtherDeviceIn(int region, string name = "")
    {
        var other = OtherDevice(regionCode: CodeOf(region), name: name);
        return other;
    }

    [Theory]
    [InlineData(RoomKind.Free, "Quick Free Button")]
    [InlineData(RoomKind.Aimed, "Quick Aimed Button")]
    public void A_quick_match_takes_the_fee_waits_for_an_opponent_and_loads_the_match_with_the_opponents_name(RoomKind kind, string button)
    {
        Preferences.SetString(PlayerNameSetting.Key, "Lobby Star");
        StartWithCoins(130);
        var region = Region();
        GoOnline(region);

        Click(button);
        Assert.Equal(30, PlayerStats.bCoins);
        Assert.Equal(30, SavedCoins());
        Assert.True(LoadingShown);
        Assert.Equal(NetworkManager.WaitText(0), LoadingText);
        Assert.StartsWith("Looking for an opponent...", LoadingText);
        RunFor(2.2f);
        Assert.Equal(NetworkManager.WaitText(2), LoadingText);
        Assert.Contains("0:02", LoadingText);
        UntilQueued(region, kind, 1); // the lobby waits longer than the other device

        var other = OtherDeviceIn(region, "Rival 7");
        Assert.True(other.Client.EnterQuickMatch(kind.Word(), kind.Options()));
        UntilScene(OnlineMatchScene.Name);

        Assert.True(Lobby.isHost); // the lobby waited longer: it made the room
        Assert.Equal(kind.SelectedMode(), PlayerStats.selectedMode);
        Assert.Equal(kind, RoomNames.KindOf(Lobby.AttemptRoom));
        Assert.Equal(30, SavedCoins());
        Assert.False(Lobby.FeeHeld);
        Assert.Equal("Rival 7", Lobby.OpponentName);
        Until(() => other.Reports.Contains("scene 2"), "the other device is told to load the match");
        Assert.Equal("Lobby Star", other.Client.OtherPlayerName);
        // The match shows who is playing: on the wait panel's row and over the opponent's score.
        Until(() => Text("Opponent Name") == "Rival 7", "the wait panel names the opponent");
        Assert.Equal("Rival 7", Text("OPPONENT Caption"));
        Assert.Equal("You", Text("You Name"));
    }

    [Fact]
    public void Joining_a_waiting_player_makes_the_lobby_the_joiner()
    {
        StartWithCoins(100);
        var region = Region();
        GoOnline(region);
        var other = OtherDeviceIn(region, "Waiter");
        Assert.True(other.Client.EnterQuickMatch(QuickMatchProtocol.Free, RoomKind.Free.Options()));
        UntilQueued(region, RoomKind.Free, 1); // the other device waits longer

        Click("Quick Free Button");
        Until(() => Runner.Host.Scenes.Active?.Name == OnlineMatchScene.Name || other.Reports.Any(r => r.StartsWith("created")), "paired");
        Until(() => other.Reports.Contains("entered 2"), "the other device sees the lobby come in");
        Assert.True(other.Client.LoadScene(2));
        UntilScene(OnlineMatchScene.Name);

        Assert.False(Lobby.isHost);
        Assert.Equal(0, PlayerStats.selectedMode);
        Assert.Equal(0, SavedCoins());
        Assert.Equal("Waiter", Lobby.OpponentName);
    }

    [Fact]
    public void Cancelling_the_wait_leaves_the_queue_and_gives_the_fee_back_once()
    {
        StartWithCoins(100);
        var region = Region();
        GoOnline(region);

        Click("Quick Aimed Button");
        Assert.Equal(0, PlayerStats.bCoins);
        UntilQueued(region, RoomKind.Aimed, 1);
        Click("Online Cancel Button");
        Assert.False(LoadingShown);
        Assert.Equal(100, PlayerStats.bCoins);
        Assert.Equal(100, SavedCoins());
        Click("Online Cancel Button"); // a second press, if it could come, gives nothing more
        Assert.Equal(100, PlayerStats.bCoins);
        UntilQueued(region, RoomKind.Aimed, 0);

        // Someone looking afterwards does not find the one who cancelled.
        var other = OtherDeviceIn(region);
        Assert.True(other.Client.EnterQuickMatch(QuickMatchProtocol.Aimed, RoomKind.Aimed.Options()));
        RunRealTime(0.6);
        Assert.True(other.Client.InQuickMatch);
        Assert.Null(other.Client.CurrentRoom);
        Assert.Equal(MainMenuScene.Name, Scene.Name);
        Assert.Equal(100, PlayerStats.bCoins);
    }

    [Fact]
    public void A_wait_longer_than_the_lobby_allows_says_so_and_gives_the_fee_back_once()
    {
        StartWithCoins(150);
        var region = Region();
        GoOnline(region);
        Lobby.quickMatchSeconds = 3;

        Click("Quick Free Button");
        Assert.Equal(50, PlayerStats.bCoins);
        RunFor(3.5f);

        Assert.False(LoadingShown);
        Assert.True(ErrorShown);
        Assert.Equal("Nobody else was looking for a match within 3 seconds. \n Your coins are back: please try again later", ErrorText);
        Assert.Equal(150, PlayerStats.bCoins);
        Assert.Equal(150, SavedCoins());
        Assert.False(Lobby.LookingForOpponent);
        UntilQueued(region, RoomKind.Free, 0);

        // Out of the queue for good: a later player waits alone, and the lobby is charged nothing more.
        var other = OtherDeviceIn(region);
        Assert.True(other.Client.EnterQuickMatch(QuickMatchProtocol.Free, RoomKind.Free.Options()));
        RunRealTime(0.6);
        Assert.Null(other.Client.CurrentRoom);
        Assert.Equal(150, PlayerStats.bCoins);
    }

    [Fact]
    public async Task A_wait_the_server_ends_says_so_and_gives_the_fee_back_once()
    {
        var settings = RoomServerFixture.Settings();
        settings.QuickMatch.MaxWaitSeconds = 0.5;
        await using var server = await Swishmark.Rooms.Hosting.RoomServer.StartAsync(settings);
        ServerAddress = server.Address;
        StartWithCoins(100);
        GoOnline(Region());

        Click("Quick Aimed Button");
        Assert.Equal(0, PlayerStats.bCoins);
        Until(() => ErrorShown, "the server ends the wait");

        Assert.Equal("Nobody else was looking for a match. \n Your coins are back: please try again later", ErrorText);
        Assert.False(LoadingShown);
        Assert.Equal(100, PlayerStats.bCoins);
        Assert.Equal(100, SavedCoins());
        RunRealTime(0.3);
        Assert.Equal(100, PlayerStats.bCoins);
    }

    [Fact]
    public void Without_the_fee_a_quick_match_is_refused_and_nothing_is_taken()
    {
        StartWithCoins(99);
        GoOnline(Region());

        Click("Quick Free Button");

        Assert.True(ErrorShown);
        Assert.Equal("You do not have enough coins to play a quick match!", ErrorText);
        Assert.False(LoadingShown);
        Assert.Equal(99, PlayerStats.bCoins);
        Assert.Equal(99, SavedCoins());
    }

    [Fact]
    public async Task After_the_start_up_warm_up_the_menus_own_lobby_is_the_live_one_and_counts_the_wait()
    {
        // The warm-up builds every menu screen once in a scratch scene, the online screen's lobby with them.
        await Swishmark.Shell.StartUpWarmer.Begin();
        StartWithCoins(100);

        Assert.Same(Scene, Lobby.Scene);
        Assert.True(Lobby.IsAlive);
        GoOnline(Region());
        Click("Quick Free Button");
        RunFor(1.2f);
        Assert.Equal(NetworkManager.WaitText(1), LoadingText);
    }

    [Fact]
    public void Losing_the_connection_while_waiting_gives_the_fee_back_once()
    {
        StartWithCoins(100);
        GoOnline(Region());
        Click("Quick Free Button");
        RunRealTime(0.2);

        Client.Disconnect();
        Until(() => ErrorShown, "the lost connection is told");

        Assert.Equal("It looks like you are not connected! \n Please check your internet connection!", ErrorText);
        Assert.Equal(100, PlayerStats.bCoins);
        Assert.Equal(100, SavedCoins());
        Assert.False(Lobby.LookingForOpponent);
    }
}
