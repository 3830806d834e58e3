using System.Globalization;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Meta.Adverts;
using Swishmark.Screens.Menu;

namespace Swishmark.Meta;

/// <summary>The shop's controls: the card with its tabs and pages, the advert controls, and the dialog window.</summary>
public sealed partial class ShopManager
{
    internal const int BallsPage = 0, CourtsPage = 1, SkinsPage = 2;

    private static readonly Vector2 PageSize = new(650, 690);

    /// <summary>The page tabs, in page order.</summary>
    public IReadOnlyList<UiButton> Tabs { get; private set; } = [];

    /// <summary>The skins page's scrolling list.</summary>
    public UiScrollList SkinList { get; private set; } = null!;

    /// <summary>The advert controller next to the shop's pages.</summary>
    public cinemaMaster Adverts { get; private set; } = null!;

    private UiImage BallPicture = null!, SkinPicture = null!, CourtPicture = null!;

    protected internal override void Build(MenuLayout layout)
    {
        var shop = ShopLook.Current;
        fameUI = Menu.Currencies.fameUI;
        bCoinUI = Menu.Currencies.bCoinUI;
        trophiesUI = Menu.Currencies.trophiesUI;
        var body = layout.Card("shop.balls", this);
        sectionName = body.Parent!.Find("Heading")!.GetComponent<UiText>()!;
        sectionName.GameObject.Name = "Shop Title";

        var tabs = layout.Row(body, "Shop Tabs", new Vector2(650, 76), 14, MenuLayout.Top);
        tabs.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        Tabs =
        [
            layout.Button(tabs, "Shop Balls Tab", "shop.tab.balls", selectBalls, new Vector2(200, 72), fontSize: 30),
            layout.Button(tabs, "Shop Courts Tab", "shop.tab.courts", selectCourts, new Vector2(200, 72), fontSize: 30),
            layout.Button(tabs, "Shop Skins Tab", "shop.tab.skins", selectBallsSkins, new Vector2(200, 72), fontSize: 30),
        ];
        // Laid out left to right as the player reads them: balls, skins, courts.
        Tabs[1].GameObject.SetAsLastSibling();

        var pages = layout.Group(body, "Shop Pages", PageSize, MenuLayout.Top, new Vector2(0, 92));
        pages.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        shopsSelection = [BuildBallsPage(layout, pages, shop), BuildCourtsPage(layout, pages, shop), BuildSkinsPage(layout, pages, shop)];

        var dialog = Menu.Screens.Add("Shop Dialog", new UiScreen(), MenuLook.Shade);
        utilityUI = dialog.GameObject;
        var dialogLayout = new MenuLayout(utilityUI, layout.Look, layout.Texts);
        var box = dialogLayout.DialogBox(new Vector2(640, 820));
        SMUI = box.AddComponent(new shopUtililityUI());
        var advertMessage = BuildAdvertMessage(dialogLayout, box);
        SMUI.utilContent = [BuildBallContent(dialogLayout, box, shop), BuildSkinContent(dialogLayout, box), advertMessage.Panel, BuildCourtContent(dialogLayout, box)];
        UiParticles = PurchaseBurst.Build(utilityUI, shop.Spark, [MenuLook.Gold, MenuLook.Orange, MenuLook.Green, MenuLook.Blue, Color.White])
            .GameObject;
        UiParticles.SetActive(false);
        // The effect belongs to the dialog whose purchase started it: it ends when that dialog closes (also when
        // the shop closes it), and its wait to hide it, paused with the closed shop, cannot bring it back.
        dialog.Closed += () => UiParticles.SetActive(false);

        Adverts.BuildControls(layout, body, this, SMUI, utilityUI, advertMessage.Text);
        setShopScreen();
        // Built after the start marked the items: the items show the marks.
        if (itemsMarked) MarkItems();
    }

    private GameObject BuildBallsPage(MenuLayout layout, GameObject pages, ShopLook shop)
    {
        var page = layout.Column(pages, "Balls Page", PageSize, 10, MenuLayout.Top);
        page.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);

        var vouchers = layout.Panel(page, "Voucher Strip", new Vector2(630, 84), MenuLayout.Middle, Vector2.Zero, MenuLook.Background.WithAlpha(0.6f));
        vouchers.GetComponent<UiImage>()!.BlocksPointer = false;
        layout.Label(vouchers, "Voucher Heading", layout.Texts["shop.vouchers"], 26, new Vector2(150, 40), new Vector2(0, 0.5f), new Vector2(92, 0),
            color: MenuLook.SoftInk, bold: true);
        var counts = new UiText[3];
        for (var tier = 1; tier <= 3; tier++)
        {
            var x = 250 + (tier - 1) * 130;
            layout.Icon(vouchers, $"Tier {tier} Voucher Icon", shop.Vouchers[tier - 1], new Vector2(72, 48), new Vector2(0, 0.5f), new Vector2(x, 0));
            counts[tier - 1] = layout.Label(vouchers, $"Tier {tier} Vouchers", Decimal(VoucherCount(tier)), 30, new Vector2(50, 44), new Vector2(0, 0.5f),
                new Vector2(x + 64, 0), bold: true);
        }
        (tier1VoucherTMP, tier2VoucherTMP, tier3VoucherTMP) = (counts[0], counts[1], counts[2]);

        (balls, flexiBallsBorder) = BallRow(layout, page, shop, "shop.flexibleBalls", "Flexible Ball", Catalog.FlexibleBallIds);
        (sBalls, staticBallsBorder) = BallRow(layout, page, shop, "shop.aimedBalls", "Aimed Ball", Catalog.AimedBallIds);
        return page;
    }

    /// <summary>A style's heading and its five ball buttons, each in a slot with its border; a button opens its ball's dialog.</summary>
    private (List<UiButton> Buttons, List<GameObject> Borders) BallRow(MenuLayout layout, GameObject page, ShopLook shop, string heading,
        string name, IReadOnlyList<int> ids)
    {
        layout.Label(page, name + " Heading", layout.Texts[heading], 32, new Vector2(620, 52), bold: true, color: MenuLook.Gold);
        var row = layout.Row(page, name + " Row", new Vector2(650, 196), 8);
        var buttons = new List<UiButton>();
        var borders = new List<GameObject>();
        for (var index = 0; index < ids.Count; index++)
        {
            var id = ids[index];
            var slot = layout.Group(row, $"{name} {index} Slot", new Vector2(122, 190));
            var border = UiBuilder.Image(slot, $"{name} {index} Border", shop.Frame, MenuLook.Gold, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, stretch: true);
            border.Slice = shop.FrameSlice;
            border.Margin = -6;
            var button = UiBuilder.Button(slot, $"{name} {index}", layout.Look.Panel, Color.White, new(0.5f, 0.5f), Vector2.Zero, new(118, 186),
                () => { setBallID(id); clickingABall(); });
            button.Slice = layout.Look.PanelSlice;
            button.StartsFocused = index == 0; // a page's first item is where the keyboard's focus starts
            layout.Icon(button.GameObject, $"{name} {index} Picture", shop.Balls[id], new Vector2(100, 100), MenuLayout.Top, new Vector2(0, 14))
                .Pivot = new Vector2(0.5f, 0);
            layout.Label(button.GameObject, $"{name} {index} Name", allBalls[id].ballName, 22, new Vector2(114, 30), MenuLayout.Top,
                new Vector2(0, 138), bold: true);
            layout.Label(button.GameObject, $"{name} {index} Tier", TierMark(allBalls[id].VoucherTier), 18, new Vector2(114, 24), MenuLayout.Top,
                new Vector2(0, 164), color: MenuLook.SoftInk);
            buttons.Add(button);
            borders.Add(border.GameObject);
        }
        return (buttons, borders);
    }

    private static string TierMark(int tier) => tier == 0 ? "" : new string('\u2605', tier);

    private GameObject BuildSkinsPage(MenuLayout layout, GameObject pages, ShopLook shop)
    {
        var page = layout.Group(pages, "Skins Page", PageSize, MenuLayout.Top);
        page.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        SkinList = layout.ScrollList(page, "Skin List", PageSize, 12, MenuLayout.Top);
        SkinList.Pivot = new Vector2(0.5f, 0);
        GameObject? row = null;
        foreach (var skin in Catalog.Skins)
        {
            if (skin.Id % 4 == 0) row = layout.Row(SkinList.Content, "Skin Row " + (skin.Id / 4 + 1), new Vector2(640, 214), 12);
            var button = UiBuilder.Button(row!, "Skin " + skin.Id, layout.Look.Panel, new Color(44, 56, 98), new(0.5f, 0.5f), Vector2.Zero,
                new(148, 210), () => { });
            button.Slice = layout.Look.PanelSlice;
            button.StartsFocused = skin.Id == 0;
            var item = button.GameObject.AddComponent(new ballSkinSelector
            {
                name = skin.Name, id = skin.Id, Description = skin.Description, price = skin.Price, SM = this,
            });
            button.OnClick += item.setSelectedBallSkin;
            layout.Icon(button.GameObject, $"Skin {skin.Id} Picture", shop.Skins[skin.Id], new Vector2(100, 100), MenuLayout.Top, new Vector2(0, 14))
                .Pivot = new Vector2(0.5f, 0);
            item.nameTMP = layout.Label(button.GameObject, $"Skin {skin.Id} Name", "", 22, new Vector2(144, 30), MenuLayout.Top, new Vector2(0, 134),
                bold: true);
            item.lockedImg = Lock(layout, shop, button.GameObject, $"Skin {skin.Id}", new Vector2(100, 100), new Vector2(0, 14), 56, skin.Price);
            item.selectedBallIndicator = InUseTag(layout, shop, button.GameObject, $"Skin {skin.Id}");
            ballSkinItems.Add(button.GameObject);
            ballSkinItemS.Add(item);
        }
        return page;
    }

    private GameObject BuildCourtsPage(MenuLayout layout, GameObject pages, ShopLook shop)
    {
        var page = layout.Column(pages, "Courts Page", PageSize, 14, MenuLayout.Top);
        page.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        GameObject? row = null;
        foreach (var court in Catalog.Courts)
        {
            if (court.Id % 2 == 0) row = layout.Row(page, "Court Row " + (court.Id / 2 + 1), new Vector2(640, 336), 16);
            var button = UiBuilder.Button(row!, "Court " + court.Id, layout.Look.Panel, new Color(44, 56, 98), new(0.5f, 0.5f), Vector2.Zero,
                new(300, 332), () => { });
            button.Slice = layout.Look.PanelSlice;
            button.StartsFocused = court.Id == 0;
            var item = button.GameObject.AddComponent(new courtSelected
            {
                name = court.Name, id = court.Id, Description = court.Description, price = court.Price, SM = this,
            });
            button.OnClick += item.setSelectedCourt;
            // The picture, the name under it, and the price or the in-use mark at the foot, each in a band of its own.
            layout.Icon(button.GameObject, $"Court {court.Id} Picture", shop.Courts[court.Id], new Vector2(130, 232), MenuLayout.Top, new Vector2(0, 10))
                .Pivot = new Vector2(0.5f, 0);
            item.nameTMP = layout.Label(button.GameObject, $"Court {court.Id} Name", "", 26, new Vector2(290, 32), MenuLayout.Top, new Vector2(0, 248),
                bold: true);
            item.nameTMP.Pivot = new Vector2(0.5f, 0);
            item.lockedImg = Lock(layout, shop, button.GameObject, $"Court {court.Id}", new Vector2(130, 232), new Vector2(0, 10), 84, court.Price,
                foot: -14);
            courtsItems.Add(button.GameObject);
            courtItemS.Add(item);
        }
        // The court mark: a gold frame with a tick, moved onto the court in use.
        courtSelectionIndicator = UiBuilder.Group(page, "Court Mark", new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, stretch: true);
        courtSelectionIndicator.GetComponent<UiImage>()!.IgnoreLayout = true;
        var frame = UiBuilder.Image(courtSelectionIndicator, "Court Mark Frame", shop.Frame, MenuLook.Gold, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero,
            stretch: true);
        frame.Slice = shop.FrameSlice;
        frame.Margin = -6;
        InUseTag(layout, shop, courtSelectionIndicator, "Court Mark", foot: -30).SetActive(true);
        courtSelectionIndicator.SetActive(false);
        return page;
    }

    /// <summary>The lock of an item: the picture veiled, a padlock on it, and the price at the item's foot.</summary>
    private static GameObject Lock(MenuLayout layout, ShopLook shop, GameObject item, string name, Vector2 pictureSize, Vector2 pictureOffset,
        float padlock, int price, float foot = -26)
    {
        var group = UiBuilder.Group(item, name + " Lock", new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, stretch: true);
        UiBuilder.Image(group, name + " Veil", layout.Look.Panel, new Color(10, 12, 24, 120), MenuLayout.Top, pictureOffset, pictureSize).Pivot = new(0.5f, 0);
        UiBuilder.Image(group, name + " Padlock", shop.Lock, Color.White, MenuLayout.Top, pictureOffset + new Vector2(0, (pictureSize.Y - padlock) / 2),
            new Vector2(padlock)).Pivot = new(0.5f, 0);
        var tag = layout.Row(group, name + " Price Tag", new Vector2(140, 34), 6, MenuLayout.Bottom, new Vector2(0, foot));
        layout.Icon(tag, name + " Price Icon", layout.Look.Coin, new Vector2(30, 30));
        layout.Label(tag, name + " Price", price.ToString(CultureInfo.InvariantCulture), 24, new Vector2(70, 32), bold: true, color: MenuLook.Gold);
        group.SetActive(false);
        return group;
    }

    /// <summary>The in-use mark: a tick at the item's top right and "IN USE" at its foot.</summary>
    private static GameObject InUseTag(MenuLayout layout, ShopLook shop, GameObject item, string name, float foot = -26)
    {
        var group = UiBuilder.Group(item, name + " In Use", new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, stretch: true);
        UiBuilder.Image(group, name + " Tick", shop.InUse, Color.White, new(1, 0), new Vector2(6, -6), new Vector2(48, 48)).Pivot = new(1, 0);
        layout.Label(group, name + " In Use Label", layout.Texts["shop.inUse"], 22, new Vector2(140, 30), MenuLayout.Bottom, new Vector2(0, foot),
            bold: true, color: MenuLook.Green);
        group.SetActive(false);
        return group;
    }

    /// <summary>The parts every content panel of the dialog has.</summary>
    private sealed record Content(GameObject Panel, UiImage Picture, UiText Name, GameObject Line, UiText Description, UiText Ownership,
        UiText Question, GameObject Buttons, GameObject Ok, GameObject Buy, UiText BuyPrice, GameObject Use, GameObject No);

    private Content BuildContent(MenuLayout layout, GameObject box, string kind, Vector2 pictureSize, Picture currency, Action buy, Action use)
    {
        var panel = layout.Column(box, kind + " Content", new Vector2(600, 780), 8, MenuLayout.Middle);
        panel.GetComponent<UiLinearLayout>()!.Justify = 0.5f;
        var picture = layout.Icon(panel, kind + " Dialog Picture", null, pictureSize);
        picture.PreserveAspect = true;
        var name = layout.Label(panel, kind + " Dialog Name", "", 44, new Vector2(580, 60), bold: true, color: MenuLook.Gold);
        var line = UiBuilder.Image(panel, kind + " Dialog Name Line", null, MenuLook.Gold.WithAlpha(0.7f), new(0.5f, 0.5f), Vector2.Zero, new(360, 4))
            .GameObject;
        var description = layout.Label(panel, kind + " Dialog Description", "", 30, new Vector2(560, 96), color: MenuLook.SoftInk);
        var ownership = layout.Label(panel, kind + " Dialog Ownership", "", 34, new Vector2(580, 50), bold: true);
        var question = layout.Label(panel, kind + " Dialog Question", "", 28, new Vector2(580, 44));
        var buttons = layout.Row(panel, kind + " Dialog Buttons", new Vector2(580, 96), 18);
        var ok = layout.Button(buttons, kind + " Dialog OK", "shop.ok", closeDialog, new Vector2(220, 88), color: MenuLook.Green, fontSize: 36);
        var buyButton = layout.Button(buttons, kind + " Dialog Buy", "shop.ok", buy, new Vector2(220, 88), color: MenuLook.Orange, fontSize: 36);
        // Whichever of OK, buy and use the dialog shows is its main action.
        ok.StartsFocused = buyButton.StartsFocused = true;
        var price = buyButton.GameObject.Find(kind + " Dialog Buy Label")!.GetComponent<UiText>()!;
        price.Offset = new Vector2(24, 0);
        layout.Icon(buyButton.GameObject, kind + " Dialog Buy Icon", currency, new Vector2(44, 44), new Vector2(0, 0.5f), new Vector2(46, -2));
        var useButton = layout.Button(buttons, kind + " Dialog Use", "shop.use", use, new Vector2(220, 88), color: MenuLook.Green, fontSize: 36);
        useButton.StartsFocused = true;
        var no = layout.Button(buttons, kind + " Dialog No", "shop.no", closeDialog, new Vector2(160, 88), color: MenuLook.Red, fontSize: 36);
        panel.SetActive(false);
        return new Content(panel, picture, name, line, description, ownership, question, buttons, ok.GameObject, buyButton.GameObject, price,
            useButton.GameObject, no.GameObject);
    }

    private GameObject BuildBallContent(MenuLayout layout, GameObject box, ShopLook shop)
    {
        var c = BuildContent(layout, box, "Ball", new Vector2(190, 190), layout.Look.Trophy, checkForPurchase, useBall);
        var note = layout.Label(c.Panel, "Ball Dialog Note", Catalog.BallNote, 22, new Vector2(540, 60), color: MenuLook.Gold.WithAlpha(0.85f));
        note.GameObject.SetAsLastSibling();
        c.Buttons.SetAsLastSibling();
        (ballsContent, BallPicture, ballNameTMP, lineForName, BallDiscriptionTMP) = (c.Panel, c.Picture, c.Name, c.Line, c.Description);
        (BallOwnershipStatus, BallAction, noteText) = (c.Ownership, c.Question, note.GameObject);
        (okButton, yesPurchase, yesPurchaseButtonTMP, yesUse, NoButton) = (c.Ok, c.Buy, c.BuyPrice, c.Use, c.No);
        return c.Panel;
    }

    private GameObject BuildSkinContent(MenuLayout layout, GameObject box)
    {
        var c = BuildContent(layout, box, "Skin", new Vector2(190, 190), layout.Look.Coin, purChangeOfTheballSkin, useBallSkin);
        (ballSkinContent, SkinPicture, ballSkinNameTMP, ballSkinLineForName, ballSkinDiscriptionTMP) = (c.Panel, c.Picture, c.Name, c.Line, c.Description);
        (ballSkinOwnershipStatus, ballSkinAction) = (c.Ownership, c.Question);
        (ballSkinOkButton, ballSkinYesPurchase, ballSkinYesPurchaseButtonTMP, yesUseballSkin, NoballSkinButton) = (c.Ok, c.Buy, c.BuyPrice, c.Use, c.No);
        return c.Panel;
    }

    private GameObject BuildCourtContent(MenuLayout layout, GameObject box)
    {
        var c = BuildContent(layout, box, "Court", new Vector2(150, 266), layout.Look.Coin, purChangeOfTheCourt, useCourt);
        (courtsContent, CourtPicture, CourtNameTMP, courtLineForName, courtDiscriptionTMP) = (c.Panel, c.Picture, c.Name, c.Line, c.Description);
        (courtOwnershipStatus, courtAction) = (c.Ownership, c.Question);
        (courtOkButton, courtYesPurchase, courtYesPurchaseButtonTMP, yesUseCourt, NoCourtButton) = (c.Ok, c.Buy, c.BuyPrice, c.Use, c.No);
        return c.Panel;
    }

    /// <summary>The advert message panel: the advert controller's text and an OK button.</summary>
    private (GameObject Panel, UiText Text) BuildAdvertMessage(MenuLayout layout, GameObject box)
    {
        var panel = layout.Column(box, "Advert Message Content", new Vector2(600, 780), 30, MenuLayout.Middle);
        panel.GetComponent<UiLinearLayout>()!.Justify = 0.5f;
        layout.Icon(panel, "Advert Message Picture", layout.Look.Play, new Vector2(120, 120));
        var text = layout.Label(panel, "Advert Message", "", 34, new Vector2(560, 200), bold: true);
        layout.Button(panel, "Advert Message OK", "shop.ok", closeDialog, new Vector2(240, 88), color: MenuLook.Green, fontSize: 36).StartsFocused = true;
        panel.SetActive(false);
        return (panel, text);
    }
}
