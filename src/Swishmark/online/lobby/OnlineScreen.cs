using System.Globalization;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Meta;
using Swishmark.Meta.Sharing;
using Swishmark.Screens.Flow;
using Swishmark.Screens.Menu;

namespace Swishmark.Online.Lobby;

/// <summary>
/// The menu's online entry: the play screen of online matches, with what a room costs and the way into the
/// lobby. Building it also builds the lobby's own screens (the lobby, its loading and error panels) and the
/// lobby itself, on a root object of its own so that it can live on into the online match.
/// </summary>
public sealed class OnlineScreen : MenuScreen
{
    public NetworkManager Lobby { get; private set; } = null!;
    public LobbyScreen LobbyScreen { get; private set; } = null!;

    protected internal override void Build(MenuLayout layout)
    {
        var body = layout.Card("lobby.heading", this);
        var column = layout.Column(body, "Online Column", new Vector2(640, 900), 28, MenuLayout.Top, new Vector2(0, 40));
        column.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        layout.Label(column, "Online Intro", layout.Texts["lobby.intro"], 32, new Vector2(600, 170), color: MenuLook.SoftInk);

        var feeChip = layout.Panel(column, "Fee Chip", new Vector2(600, 120), MenuLayout.Middle, Vector2.Zero, MenuLook.Gold.WithAlpha(0.22f));
        feeChip.GetComponent<UiImage>()!.BlocksPointer = false;
        layout.Icon(feeChip, "Fee Coin", layout.Look.Coin, new Vector2(64, 64), new Vector2(0, 0.5f), new Vector2(56, 0));
        var feeText = layout.Label(feeChip, "Fee Text", "", 28, new Vector2(470, 100), new Vector2(1, 0.5f), new Vector2(-250, 0), TextAlign.Left);

        var styles = layout.Row(column, "Styles", new Vector2(620, 170), 20);
        StyleCard(layout, styles, "Free Style", "lobby.freeTitle", "lobby.freeHint", new(60, 150, 110));
        StyleCard(layout, styles, "Aimed Style", "lobby.aimedTitle", "lobby.aimedHint", new(60, 110, 200));

        // How a match goes once two players meet: what a new player wants to know before paying the fee.
        var steps = layout.Panel(column, "Match Steps", new Vector2(600, 150), MenuLayout.Middle, Vector2.Zero, MenuLook.Blue.WithAlpha(0.18f));
        steps.GetComponent<UiImage>()!.BlocksPointer = false;
        layout.Label(steps, "Match Steps Text", string.Format(CultureInfo.InvariantCulture, layout.Texts["lobby.steps"],
            Catalog.OnlineModes[0].amountOfCoins_r), 26, new Vector2(560, 130));

        layout.Group(column, "Spacer", new Vector2(10, 10));
        layout.Button(column, "Play Online Button", "lobby.playOnline", OpenLobby, new Vector2(420, 120), fontSize: 48).StartsFocused = true;

        var look = layout.Look;
        var stack = Menu.Screens;
        LobbyScreen = stack.Add("Lobby Screen", new LobbyScreen(), MenuLook.Background);
        LobbyScreen.Menu = Menu;
        // Built with this screen: the lobby below is handed its panels.
        LobbyScreen.EnsureBuilt();

        var loading = stack.Add("Online Loading Panel", new FixedScreen(), MenuLook.Background.WithAlpha(0.94f));
        var (loadingText, bar) = BuildLoadingPanel(new MenuLayout(loading.GameObject, look, layout.Texts));
        var error = stack.Add("Online Error Panel", new MessageDialog(), MenuLook.Shade).Build(look, "");

        var lobbyObject = Scene.CreateObject("Network Manager");
        Lobby = lobbyObject.AddComponent(new NetworkManager
        {
            serverSelectionPanel = LobbyScreen.RegionPanel,
            getServerReady = LobbyScreen.GettingReadyPanel,
            roomPanel = LobbyScreen.RoomPanel,
            serverList = LobbyScreen.RegionList,
            loadingUI = loading.GameObject,
            progressBar = bar,
            multiloadingTextTmp = loadingText,
            errorUI = error.GameObject,
            errorText = error.Message,
            lobbyUi = LobbyScreen.GameObject,
            playUI = GameObject,
            freethrowRoomNameFieled = LobbyScreen.FreeRoomName,
            aimedthrowRoomNameFieled = LobbyScreen.AimedRoomName,
            joinRoomNameFieled = LobbyScreen.JoinRoomName,
            SMS = Menu.AllScreens.OfType<singleModeSelector>().FirstOrDefault(),
        });
        LobbyScreen.Bind(Lobby);
        feeText.Text = LobbyScreen.FeeNote.Text = string.Format(CultureInfo.InvariantCulture, layout.Texts["lobby.fee"], Lobby.entryFee);
    }

    /// <summary>The play control: the lobby opens over this screen and an old connection is dropped first.</summary>
    public void OpenLobby()
    {
        LobbyScreen.Open();
        Lobby.getConnectionReady();
    }

    protected internal override void OnOpened() => Menu.updatePlayerStatPanel();

    // The share panel is built when first used: the lobby finds it when it shares an invitation.
    protected internal override void OnMenuStart() =>
        Lobby.FindSharing ??= () => Menu.Screen<SharePanel>().Sharing;

    // The lobby must be there when the menu starts: it writes its region into the room settings and takes
    // over from a lobby carried out of an online match.
    protected internal override bool BuildsWithMenu => true;

    private static void StyleCard(MenuLayout layout, GameObject parent, string name, string title, string hint, Engine.Drawing.Color tint)
    {
        // The title under the card's top edge and the hint above its foot, each wholly inside the card.
        var card = layout.Panel(parent, name, new Vector2(300, 170), MenuLayout.Middle, Vector2.Zero, tint.WithAlpha(0.45f));
        card.GetComponent<UiImage>()!.BlocksPointer = false;
        layout.Label(card, name + " Title", layout.Texts[title], 28, new Vector2(270, 44), MenuLayout.Top, new Vector2(0, 16), bold: true)
            .Pivot = new Vector2(0.5f, 0);
        layout.Label(card, name + " Hint", layout.Texts[hint], 24, new Vector2(260, 80), MenuLayout.Bottom, new Vector2(0, -16),
            color: MenuLook.SoftInk).Pivot = new Vector2(0.5f, 1);
    }

    /// <summary>The online loading panel: the lobby's message, its progress bar and the cancel control.</summary>
    private (UiText Text, UiImage Bar) BuildLoadingPanel(MenuLayout layout)
    {
        var box = layout.DialogBox(new Vector2(640, 520));
        var text = layout.Label(box, "Online Loading Text", "", 32, new Vector2(580, 240), MenuLayout.Top, new Vector2(0, 160));
        var track = UiBuilder.Image(box, "Online Progress Track", null, new(10, 14, 28), new(0.5f, 0.66f), Vector2.Zero, new(520, 36));
        var bar = UiBuilder.Image(track.GameObject, "Online Progress Bar", null, MenuLook.Orange, new(0.5f, 0.5f), Vector2.Zero, new(512, 28));
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0;
        layout.Button(box, "Online Cancel Button", "lobby.cancel", () => Lobby.cancelConnect(), new Vector2(260, 84), MenuLayout.Bottom,
            new Vector2(0, -40), pivot: new Vector2(0.5f, 1), color: MenuLook.Red, fontSize: 34);
        return (text, bar);
    }
}
