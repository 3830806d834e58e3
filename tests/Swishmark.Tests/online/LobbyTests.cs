using Swishmark.Engine.Ui;
using Swishmark.Meta.Sharing;
using Swishmark.Online.Lobby;
using Swishmark.Online.Rooms;
using Swishmark.Online.Scenes;
using Swishmark.Profile;
using Swishmark.Shell;
using Swishmark.Shell.Menu;

namespace Swishmark.Tests.Online;

public sealed class LobbyTests : LobbyTest, IClassFixture<RoomServerFixture>
{
    public LobbyTests(RoomServerFixture fixture) => ServerAddress = fixture.Server.Address;

    [Fact]
    public void A_created_room_waits_for_the_other_player_then_both_devices_load_the_online_match()
    {
        StartWithCoins(250);
        GoOnline();
        var name = Lobby.freeRoomName;
        Assert.Equal(name, Lobby.freethrowRoomNameFieled!.Text);

        Click("Create Free Button");
        Assert.Equal($"creating room \"{name}\" ...", LoadingText);
        Assert.Equal(150, PlayerStats.bCoins);
        Assert.Equal(150, SavedCoins());
        Assert.Equal("150", Text("Coins"));
        Until(() => Lobby.isHost, "the room is created");
        Assert.Equal($"Waiting for other player to join room \"{name}\" ", LoadingText);
        Assert.Equal(0.42f, Progress);
        // Its own report of the joined room (one player) does nothing.
        RunRealTime(0.3);
        Assert.Equal(MainMenuScene.Name, Scene.Name);

        var other = OtherDevice();
        Assert.True(other.Client.JoinRoom(name));
        UntilScene(OnlineMatchScene.Name);
        Until(() => other.Reports.Contains("scene 2"), "the other device is told to load the match");

        Assert.Same(Lobby, NetworkManager.nmInstance);
        Assert.True(Lobby.IsAlive);
        Assert.True(Lobby.isHost);
        Assert.Equal(0, PlayerStats.selectedMode);
        Assert.Equal(150, SavedCoins());
        Assert.False(Lobby.FeeHeld);
        // The match plays in that room, as its creator.
        Assert.Equal(name, Client.CurrentRoom?.Name);
        Assert.True(Scene.FindFirst<Swishmark.Online.Match.muliPlayersGameManager>()!.isHost);
    }

    [Fact]
    public void Back_in_the_menu_after_the_match_a_new_lobby_takes_over_and_goes_online_again()
    {
        StartWithCoins(300);
        GoOnline();
        var name = UniqueName(RoomKind.Free);
        OtherDeviceInRoom(name, RoomKind.Free);
        JoinRoom(name);
        UntilScene(OnlineMatchScene.Name);
        var carried = Lobby;

        // Out of the match by its wait panel's way back (the end panel's Menu control is hidden until the end).
        Click("Leave Button");
        UntilScene(MainMenuScene.Name);
        Step(2);

        Assert.False(carried.IsAlive);
        Assert.NotSame(carried, Lobby);
        Assert.True(Lobby.lobbyUi!.IsAlive);
        // The menu drops the match's connection when it starts.
        Until(() => !Client.IsConnected, "the old connection is dropped");
        GoOnline();
        Click("Create Aimed Button");
        Until(() => Lobby.isHost, "a room is created from the new lobby");
        Assert.Equal(100, PlayerStats.bCoins);
    }

    [Fact]
    public void A_name_clash_creates_again_under_a_new_name_of_the_same_kind_and_keeps_the_fee_and_the_invitation_follows_it()
    {
        StartWithCoins(100);
        GoOnline();
        var taken = UniqueName(RoomKind.Aimed);
        var other = OtherDeviceInRoom(taken, RoomKind.Aimed);
        var loadingTexts = new List<string>();
        Lobby.Noted += note => loadingTexts.Add(note.Text);
        Lobby.aimedRoomName = taken;

        Click("Invite Aimed Button");
        Until(() => Lobby.isHost, "the room is created under another name");

        var fresh = Lobby.aimedRoomName;
        Assert.NotEqual(taken, fresh);
        Assert.Equal(RoomKind.Aimed, RoomNames.KindOf(fresh));
        Assert.Equal(fresh, Lobby.aimedthrowRoomNameFieled!.Text);
        Assert.Contains($"creating new room \"{fresh}\" ...", loadingTexts);
        Assert.Equal($"Waiting for other player to join room \"{fresh}\" ", LoadingText);
        Assert.Equal(0, PlayerStats.bCoins);
        Assert.Equal(0, SavedCoins());
        // The invitation goes out once the room exists, with the name it has.
        var sheet = Menu.Screen<ShareDialog>();
        Until(() => sheet.Content is not null, "the invitation is shared");
        Assert.Equal(shareF.RoomInvitationText(fresh), sheet.Content!.Text);
        Assert.EndsWith($"Join the room: \"{fresh}\"", sheet.Content.Text);

        other.Client.LeaveRoom();
        Assert.True(other.Client.JoinRoom(fresh));
        Until(() => other.Reports.Contains($"joined {fresh} 2"), "the friend joins the new name");
        UntilScene(OnlineMatchScene.Name);
        Assert.Equal(1, PlayerStats.selectedMode);
    }

    [Theory]
    [InlineData(RoomKind.Free, 0)]
    [InlineData(RoomKind.Aimed, 1)]
    public void A_joiner_takes_the_style_from_the_name_and_loads_the_match_when_the_room_holds_two(RoomKind kind, int selectedMode)
    {
        StartWithCoins(100);
        PlayerStats.selectedMode = 5;
        GoOnline();
        var name = UniqueName(kind);
        var other = OtherDeviceInRoom(name, kind);
        other.Client.PlayerEntered += player =>
        {
            if (player.PlayerCount == 2) other.Client.LoadScene(NetworkManager.OnlineMatchSceneIndex);
        };

        JoinRoom(name);
        Assert.Equal($"Joining room \"{name}\" ...", LoadingText);
        Assert.Equal(0.32f, Progress);
        Assert.Equal(0, PlayerStats.bCoins);
        UntilScene(OnlineMatchScene.Name);

        Assert.Equal(selectedMode, PlayerStats.selectedMode);
        Assert.Equal(kind.Word(), Lobby.connectingToGame);
        Assert.False(Lobby.isHost);
        Assert.Equal(0, SavedCoins());
        Until(() => other.Reports.Contains("scene 2"), "the creator loads the match too");
    }

    [Theory]
    [InlineData("AB1")]
    [InlineData("  ")]
    [InlineData("ab12345")]
    [InlineData("7XY")]
    public void Joining_a_room_that_does_not_exist_says_so_and_gives_the_fee_back(string name)
    {
        StartWithCoins(130);
        GoOnline();

        JoinRoom(name);
        Assert.Equal(30, SavedCoins());
        Until(() => ErrorShown, "the join fails");

        Assert.Equal("Unable to join. Game does not exist!", ErrorText);
        Assert.False(LoadingShown);
        Assert.Equal(130, PlayerStats.bCoins);
        Assert.Equal(130, SavedCoins());
        Assert.Equal("130", Text("Coins"));
        Assert.False(Lobby.isHost);
    }

    [Fact]
    public void Joining_a_full_room_says_it_cannot_and_gives_the_fee_back()
    {
        StartWithCoins(100);
        GoOnline();
        var name = UniqueName(RoomKind.Free);
        OtherDeviceInRoom(name, RoomKind.Free);
        var third = OtherDevice(syncScene: false);
        Assert.True(third.Client.JoinRoom(name));
        Until(() => third.Reports.Contains($"joined {name} 2"), "the room fills");

        JoinRoom(name);
        Until(() => ErrorShown, "the join fails");

        Assert.Equal("Unable to join that room", ErrorText);
        Assert.Equal(100, PlayerStats.bCoins);
        Assert.Equal(100, SavedCoins());
    }

    [Theory]
    [InlineData("Create Free Button", 99, "You do not have enough coins to create a game!")]
    [InlineData("Create Aimed Button", 0, "You do not have enough coins to create a game!")]
    [InlineData("Join Button", 99, "You do not have enough coins to join the game!")]
    public void One_coin_short_of_the_fee_shows_the_coin_message_and_takes_nothing(string control, int coins, string message)
    {
        StartWithCoins(coins);
        GoOnline();
        if (control == "Join Button") TypeRoomName("AB12");

        Click(control);

        Assert.True(ErrorShown);
        Assert.Equal(message, ErrorText);
        Assert.False(LoadingShown);
        Assert.Equal(coins, PlayerStats.bCoins);
        Assert.Equal(coins, SavedCoins());
        Assert.False(Lobby.FeeHeld);
    }

    [Fact]
    public void Exactly_the_fee_is_enough_to_create_and_to_join()
    {
        StartWithCoins(100);
        GoOnline();

        Click("Create Free Button");
        Until(() => Lobby.isHost, "the room is created");
        Assert.Equal(0, PlayerStats.bCoins);
        Click("Online Cancel Button");
        Assert.Equal(100, PlayerStats.bCoins);

        var name = UniqueName(RoomKind.Aimed);
        OtherDeviceInRoom(name, RoomKind.Aimed);
        JoinRoom(name);
        Assert.Equal(0, PlayerStats.bCoins);
        UntilScene(OnlineMatchScene.Name);
        Assert.Equal(0, SavedCoins());
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    public void An_empty_or_one_space_name_asks_for_a_room_and_takes_nothing(string name)
    {
        StartWithCoins(100);
        GoOnline();

        JoinRoom(name);

        Assert.True(ErrorShown);
        Assert.Equal("Please enter a room's ID to join!", ErrorText);
        Assert.Equal(100, SavedCoins());
        Assert.False(Lobby.FeeHeld);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pasted_name_or_a_pasted_invitation_joins_the_room_it_names(bool wholeInvitation)
    {
        StartWithCoins(100);
        GoOnline();
        var name = UniqueName(RoomKind.Free);
        OtherDeviceInRoom(name, RoomKind.Free);

        Click("Join Room Name");
        Lobby.joinRoomNameFieled!.Paste(wholeInvitation ? shareF.RoomInvitationText(name) : name + "\n");
        Assert.Equal(name, Lobby.joinRoomNameFieled.Text);
        Click("Join Button");

        UntilScene(OnlineMatchScene.Name);
    }

    [Fact]
    public void Cancelling_while_waiting_leaves_the_room_and_gives_the_fee_back_once()
    {
        StartWithCoins(100);
        GoOnline();
        Click("Create Free Button");
        Until(() => Lobby.isHost, "the room is created");
        var name = Lobby.freeRoomName;

        Click("Online Cancel Button");

        Assert.False(LoadingShown);
        Assert.False(Lobby.isHost);
        Assert.Equal(100, PlayerStats.bCoins);
        Assert.Equal(100, SavedCoins());
        Assert.Null(Client.CurrentRoom);
        Assert.True(Lobby.LobbyScreen().IsOpen);
        // The room is gone with its creator: a friend's join finds nothing.
        var other = OtherDevice();
        RunRealTime(0.2);
        Assert.True(other.Client.JoinRoom(name));
        Until(() => other.Reports.Contains($"joinFailed {Swishmark.Rooms.Protocol.RoomErrors.RoomNotFound}"), "the friend's join fails");
        Assert.Equal(100, PlayerStats.bCoins);
    }

    [Fact]
    public void Cancelling_a_join_gives_the_attempt_up_and_the_fee_back()
    {
        StartWithCoins(100);
        GoOnline();
        var name = UniqueName(RoomKind.Free);
        var other = OtherDeviceInRoom(name, RoomKind.Free);

        // The server's answer is held back until the cancel has been pressed, so it cannot slip in first
        // however loaded the machine is.
        Client.HoldReports = true;
        JoinRoom(name);
        Until(() => other.Reports.Contains("entered 2"), "the join reaches the room");
        Click("Online Cancel Button");
        Client.HoldReports = false;
        RunRealTime(0.5);

        Assert.Equal(100, PlayerStats.bCoins);
        Assert.Equal(100, SavedCoins());
        Assert.Equal(MainMenuScene.Name, Scene.Name);
        Assert.Null(Client.CurrentRoom);
        Assert.DoesNotContain("scene 2", other.Reports);
    }

    [Fact]
    public void Cancelling_before_any_attempt_goes_back_to_the_play_screen_disconnected()
    {
        StartWithCoins(100);
        Click("Online Entry");
        Click("Play Online Button");
        Until(() => UiScreen.IsShown(Lobby.serverSelectionPanel), "the region choice shows");
        Click("Connect Button");
        Assert.True(LoadingShown);
        Assert.StartsWith("Connecting to server please be patient... \n", LoadingText);

        Click("Online Cancel Button");
        RunRealTime(0.5);

        Assert.False(LoadingShown);
        Assert.False(Lobby.LobbyScreen().IsOpen);
        Assert.True(Menu.Screen<OnlineScreen>().IsTop);
        Assert.False(Client.IsConnected);
        Assert.Equal(100, SavedCoins());
    }

    [Fact]
    public void The_region_list_holds_the_fifteen_codes_and_the_chosen_one_picks_the_server()
    {
        var nowhere = new Uri($"http://127.0.0.1:{RoomServerFixture.FreePort()}/");
        RoomSettingsOverride = new RoomSettings(new Dictionary<string, Uri> { [""] = nowhere, ["kr"] = ServerAddress }, StartEmbeddedServer: false);
        StartWithCoins(100);
        Assert.Equal("", ConnectionSettings.FixedRegion);
        Assert.Equal(15, Lobby.serverList!.Options.Count);
        Assert.Equal(["", "us", "usw", "eu", "in", "cae", "asia", "au", "jp", "ru", "rue", "za", "sa", "kr", "tr"],
            Enumerable.Range(0, 15).Select(LobbyRegions.CodeAt));

        GoOnline(region: 13);

        Assert.Equal("kr", ConnectionSettings.FixedRegion);
        // Only the server of "kr" answers.
        Assert.True(Client.InLobby);
    }

    [Fact]
    public void No_server_answering_ends_the_connecting_text_with_the_contact_message()
    {
        RoomSettingsOverride = OnlineCommandSettings(new Uri($"http://127.0.0.1:{RoomServerFixture.FreePort()}/"));
        StartWithCoins(100);
        Click("Online Entry");
        Click("Play Online Button");
        Until(() => UiScreen.IsShown(Lobby.serverSelectionPanel), "the region choice shows");

        Click("Connect Button");
        Until(() => ErrorShown, "the connection fails");

        Assert.Equal("Unable to contact server! \n Please make sure you have an active connection!", ErrorText);
        Assert.False(LoadingShown);
        Assert.True(UiScreen.IsShown(Lobby.serverSelectionPanel));
        Assert.False(NetworkManager.connectedToMaster);
    }

    private static RoomSettings OnlineCommandSettings(Uri server) => OnlineCommand.EveryRegionAt(server);
}

internal static class LobbyTestExtensions
{
    public static LobbyScreen LobbyScreen(this NetworkManager lobby) => lobby.lobbyUi!.GetComponent<LobbyScreen>()!;
}
