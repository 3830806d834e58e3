using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Screens.Menu;

namespace Swishmark.Online.Lobby;

/// <summary>
/// The lobby's screen, opened from the online play screen. Its card holds one of three panels at a time:
/// getting ready (while an old connection is dropped), the region choice, and the room screen (create or
/// invite to a free-throw or aimed-throw room, or join one by name).
/// </summary>
public sealed class LobbyScreen : MenuScreen
{
    private NetworkManager lobby = null!;

    public GameObject GettingReadyPanel { get; private set; } = null!;
    public GameObject RegionPanel { get; private set; } = null!;
    public GameObject RoomPanel { get; private set; } = null!;
    public UiDropdown RegionList { get; private set; } = null!;
    public UiTextField FreeRoomName { get; private set; } = null!;
    public UiTextField AimedRoomName { get; private set; } = null!;
    public UiTextField JoinRoomName { get; private set; } = null!;
    public UiText FeeNote { get; private set; } = null!;

    protected internal override void Build(MenuLayout layout)
    {
        var body = layout.Card("lobby.heading", this);
        GettingReadyPanel = layout.Group(body, "Getting Ready Panel", Vector2.Zero, stretch: true);
        layout.Label(GettingReadyPanel, "Getting Ready Text", layout.Texts["lobby.gettingReady"], 40, new Vector2(600, 80), MenuLayout.Top,
            new Vector2(0, 300), color: MenuLook.SoftInk);

        RegionPanel = layout.Group(body, "Region Panel", Vector2.Zero, stretch: true);
        BuildRegionChoice(layout, RegionPanel);

        RoomPanel = layout.Group(body, "Room Panel", Vector2.Zero, stretch: true);
        BuildRooms(layout, RoomPanel);

        GettingReadyPanel.SetActive(true);
        RegionPanel.SetActive(false);
        RoomPanel.SetActive(false);
    }

    /// <summary>Binds the controls to the lobby they work.</summary>
    internal void Bind(NetworkManager networkManager) => lobby = networkManager;

    private void BuildRegionChoice(MenuLayout layout, GameObject panel)
    {
        layout.Label(panel, "Region Title", layout.Texts["lobby.chooseRegion"], 40, new Vector2(600, 64), MenuLayout.Top, new Vector2(0, 50),
            bold: true);
        layout.Label(panel, "Region Hint", layout.Texts["lobby.regionHint"], 26, new Vector2(600, 44), MenuLayout.Top, new Vector2(0, 108),
            color: MenuLook.SoftInk);
        var info = layout.Panel(panel, "Region Info", new Vector2(600, 280), MenuLayout.Top, new Vector2(0, 330), MenuLook.Blue.WithAlpha(0.18f));
        info.GetComponent<UiImage>()!.BlocksPointer = false;
        layout.Label(info, "Rooms Note", layout.Texts["lobby.roomsNote"], 28, new Vector2(540, 150), MenuLayout.Top, new Vector2(0, 95),
            color: MenuLook.SoftInk);
        layout.Icon(info, "Region Fee Coin", layout.Look.Coin, new Vector2(56, 56), new Vector2(0, 1), new Vector2(60, -62));
        FeeNote = layout.Label(info, "Region Fee", "", 26, new Vector2(460, 90), new Vector2(1, 1), new Vector2(-250, -62), TextAlign.Left);
        layout.Button(panel, "Connect Button", "lobby.connect", Connect, new Vector2(360, 110), MenuLayout.Bottom, new Vector2(0, -30),
            pivot: new Vector2(0.5f, 1), color: MenuLook.Green, fontSize: 46).StartsFocused = true;
        // Last, so that its open list draws over everything else on the panel.
        RegionList = panel.AddChild(new UiDropdown
        {
            Anchor = MenuLayout.Top, Pivot = new Vector2(0.5f, 0), Offset = new Vector2(0, 160), Size = new Vector2(480, 72), OptionHeight = 50,
            Caret = layout.Look.Caret,
        }, "Region List");
        foreach (var region in LobbyRegions.All) RegionList.Options.Add(region.Label);
    }

    /// <summary>The connect control: the room screen with fresh names, behind the connecting panel.</summary>
    private void Connect()
    {
        RegionPanel.SetActive(false);
        RoomPanel.SetActive(true);
        lobby.getRoomNamesForLobbyrooms();
        lobby.connectToMasterServer();
    }

    private void BuildRooms(MenuLayout layout, GameObject panel)
    {
        var column = layout.Column(panel, "Room Column", new Vector2(650, 1000), 16, MenuLayout.Top, new Vector2(0, 0));
        column.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        QuickCard(layout, column);
        FreeRoomName = RoomCard(layout, column, "Free", "lobby.freeTitle", "lobby.freeHint", new Color(60, 150, 110),
            () => lobby.getFreethrowRoomName(), () => lobby.connectToFreeGame(), () => lobby.inviteFriedToFreeThrowRoom());
        AimedRoomName = RoomCard(layout, column, "Aimed", "lobby.aimedTitle", "lobby.aimedHint", new Color(60, 110, 200),
            () => lobby.getaimedthrowRoomName(), () => lobby.connectToAimedGame(), () => lobby.inviteFriedToAimedThrowRoom());

        var join = layout.Panel(column, "Join Card", new Vector2(640, 230), MenuLayout.Middle, Vector2.Zero, MenuLook.Orange.WithAlpha(0.28f));
        layout.Label(join, "Join Title", layout.Texts["lobby.joinTitle"], 32, new Vector2(600, 50), MenuLayout.Top, new Vector2(0, 38), bold: true);
        JoinRoomName = join.AddChild(new UiTextField
        {
            Anchor = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f), Offset = new Vector2(30, 4), Size = new Vector2(380, 76),
            Placeholder = layout.Texts["lobby.joinPlaceholder"], FontSize = 36, CharacterLimit = 24, PasteFilter = RoomNames.FromPasted,
        }, "Join Room Name");
        layout.Button(join, "Join Button", "lobby.join", () => lobby.joinGameRoom(), new Vector2(180, 76), new Vector2(1, 0.5f),
            new Vector2(-30, 4), pivot: new Vector2(1, 0.5f), color: MenuLook.Orange, fontSize: 36);
        layout.Label(join, "Join Hint", layout.Texts["lobby.joinHint"], 24, new Vector2(600, 40), MenuLayout.Bottom, new Vector2(0, -30),
            color: MenuLook.SoftInk);
    }

    /// <summary>Quick match: an opponent found by the service, one control per style.</summary>
    private void QuickCard(MenuLayout layout, GameObject parent)
    {
        var card = layout.Panel(parent, "Quick Card", new Vector2(640, 190), MenuLayout.Middle, Vector2.Zero, MenuLook.Gold.WithAlpha(0.3f));
        layout.Label(card, "Quick Title", layout.Texts["lobby.quickTitle"], 34, new Vector2(600, 50), MenuLayout.Top, new Vector2(0, 32), bold: true);
        layout.Label(card, "Quick Hint", layout.Texts["lobby.quickHint"], 24, new Vector2(600, 36), MenuLayout.Top, new Vector2(0, 74),
            color: MenuLook.SoftInk);
        var row = layout.Row(card, "Quick Actions", new Vector2(600, 76), 24, MenuLayout.Bottom, new Vector2(0, -14));
        row.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 1);
        layout.Button(row, "Quick Free Button", "lobby.quickFree", () => lobby.quickMatchFree(), new Vector2(288, 76),
            color: new Color(60, 150, 110), fontSize: 34).StartsFocused = true;
        layout.Button(row, "Quick Aimed Button", "lobby.quickAimed", () => lobby.quickMatchAimed(), new Vector2(288, 76),
            color: new Color(60, 110, 200), fontSize: 34);
    }

    /// <summary>One kind of room: its title and style, the name it will get, and create, invite and new-name controls.</summary>
    private static UiTextField RoomCard(MenuLayout layout, GameObject parent, string kind, string title, string hint, Color tint,
        Action newName, Action create, Action invite)
    {
        var card = layout.Panel(parent, kind + " Card", new Vector2(640, 270), MenuLayout.Middle, Vector2.Zero, tint.WithAlpha(0.4f));
        layout.Label(card, kind + " Title", layout.Texts[title], 34, new Vector2(600, 50), MenuLayout.Top, new Vector2(0, 36), bold: true);
        layout.Label(card, kind + " Hint", layout.Texts[hint], 24, new Vector2(600, 36), MenuLayout.Top, new Vector2(0, 80), color: MenuLook.SoftInk);
        var name = card.AddChild(new UiTextField
        {
            Anchor = new Vector2(0, 0), Pivot = new Vector2(0, 0), Offset = new Vector2(30, 102), Size = new Vector2(380, 64),
            FontSize = 38, Interactable = false,
        }, kind + " Room Name");
        layout.Button(card, "New " + kind + " Name Button", "lobby.newName", newName, new Vector2(180, 64), new Vector2(1, 0),
            new Vector2(-30, 102), pivot: new Vector2(1, 0), color: MenuLook.Blue, fontSize: 28);
        var row = layout.Row(card, kind + " Actions", new Vector2(600, 80), 24, MenuLayout.Bottom, new Vector2(0, -14));
        row.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 1);
        layout.Button(row, "Create " + kind + " Button", "lobby.create", create, new Vector2(270, 80), color: MenuLook.Green, fontSize: 38);
        layout.Button(row, "Invite " + kind + " Button", "lobby.invite", invite, new Vector2(270, 80), color: MenuLook.Gold, fontSize: 38);
        return name;
    }
}

internal static class LobbyControls
{
    /// <summary>Adds an interface element on a new child object.</summary>
    public static T AddChild<T>(this GameObject parent, T element, string name) where T : UiElement
        => parent.Scene.CreateObject(name, parent).AddComponent(element);
}
