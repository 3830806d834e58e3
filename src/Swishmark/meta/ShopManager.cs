using System.Collections;
using System.Globalization;
using Swishmark.Content;
using Swishmark.Engine.Routines;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Meta.Adverts;
using Swishmark.Profile;
using Swishmark.Screens.Menu;

namespace Swishmark.Meta;

/// <summary>
/// The shop: three pages (balls, ball skins, courts), one dialog window over the dimmed menu, the
/// currencies and vouchers, and the purchase effect. Balls cost trophies or, first of all, a voucher of
/// their tier; skins and courts cost coins. Every change of ownership, currency or selection is made in the
/// profile and saved at once; a purchase the player cannot afford changes and saves nothing. The matches
/// read the selections when they start. This part holds the shop as a screen: its pages, its currencies, its
/// start with the menu and the purchase effect; each kind of item has a part of its own (balls, skins,
/// courts: their marks, dialog and purchases), and the controls are built in the layout part.
/// </summary>
public sealed partial class ShopManager : MenuScreen
{
    /// <summary>How long the purchase effect shows.</summary>
    public const float PurchaseEffectSeconds = 1.3f;

    /// <summary>How long after the menu starts the shop marks its items.</summary>
    public const float StartMarkingDelay = 0.25f;

    public UiText sectionName = null!;

    /// <summary>The pages: balls, courts, ball skins.</summary>
    public List<GameObject> shopsSelection = new();
    public UiText fameUI = null!, bCoinUI = null!, trophiesUI = null!;
    public UiText tier1VoucherTMP = null!, tier2VoucherTMP = null!, tier3VoucherTMP = null!;

    /// <summary>The dialog window (a screen over the shop that dims it).</summary>
    public GameObject utilityUI = null!;
    public GameObject UiParticles = null!;
    public shopUtililityUI SMUI = null!;

    /// <summary>Hides every page.</summary>
    public void setShopScreen()
    {
        foreach (var page in shopsSelection) page.SetActive(false);
    }

    /// <summary>Writes the profile's currencies and vouchers into their labels.</summary>
    public void updatePlayerStatPanel()
    {
        if (tier1VoucherTMP is null) return;
        fameUI.Text = Decimal(PlayerStats.fame);
        bCoinUI.Text = Decimal(PlayerStats.bCoins);
        trophiesUI.Text = Decimal(PlayerStats.trophies);
        tier1VoucherTMP.Text = Decimal(PlayerStats.firstTierVoucher);
        tier2VoucherTMP.Text = Decimal(PlayerStats.secondTierVoucher);
        tier3VoucherTMP.Text = Decimal(PlayerStats.thirdTierVoucher);
    }

    public void selectBalls()
    {
        adjustBallSelection();
        adjustStaticBallSelection();
        ShowPage(BallsPage, "shop.balls");
    }

    public void selectBallsSkins() => ShowPage(SkinsPage, "shop.skins");

    public void selectCourts() => ShowPage(CourtsPage, "shop.courts");

    /// <summary>The start's marks on the items, without its saves (for a shop built after the start).</summary>
    private void MarkItems()
    {
        updateCourtsOwned();
        MoveCourtMark(PlayerStats.SelectedCourt);
        updateBallSkinsOwned();
        MarkSelectedSkin();
        updateballSkinNames();
        updatecourtsNames();
    }

    /// <summary>Shows the purchase effect; each call hides it again <see cref="PurchaseEffectSeconds"/> later.</summary>
    public void showPurchaseEffect()
    {
        UiParticles.SetActive(true);
        UiParticles.GetComponent<PurchaseBurst>()?.Restart();
        StartRoutine(HidePurchaseEffectLater());
    }

    /// <summary>Closes the dialog window (its OK and No buttons).</summary>
    public void closeDialog() => UiScreen.Hide(utilityUI);

    /// <summary>The start of the shop with the menu: the pages hidden, the marks taken from the profile, then the items marked.</summary>
    protected internal override void OnMenuStart()
    {
        currentPlayerBall = PlayerStats.SelectedFlexibBall;
        currentStaticPlayerBall = PlayerStats.SelectedStaticBall;
        slectedBallSkin = PlayerStats.slectedBallSkin;
        if (IsBuilt)
        {
            setShopScreen();
            updatePlayerStatPanel();
            UiScreen.Hide(utilityUI);
            UiParticles.SetActive(false);
        }
        StartRoutine(MarkItemsAfterStart());
    }

    // The advert controller initialises the advertising service from the menu's start, shop built or not.
    protected internal override void OnMenuMade() => Adverts = cinemaMaster.Create(Scene);

    /// <summary>The shop opens on the balls page.</summary>
    protected internal override void OnOpened()
    {
        selectBalls();
        RefreshCurrencies();
    }

    protected internal override void OnClosed() => UiScreen.Hide(utilityUI);

    private bool itemsMarked;

    private IEnumerator MarkItemsAfterStart()
    {
        yield return Wait.Seconds(StartMarkingDelay);
        itemsMarked = true;
        // Before the shop is built there are no items: the marks' saves happen all the same.
        updateCourtsOwned();
        updateSelectedCourt();
        updateBallSkinsOwned();
        updateSelectedBallSkin();
        updateballSkinNames();
        updatecourtsNames();
    }

    private IEnumerator HidePurchaseEffectLater()
    {
        yield return Wait.Seconds(PurchaseEffectSeconds);
        UiParticles.SetActive(false);
    }

    private void ShowPage(int page, string titleName)
    {
        sectionName.Text = T(titleName);
        for (var i = 0; i < shopsSelection.Count; i++) shopsSelection[i].SetActive(i == page);
        for (var i = 0; i < Tabs.Count; i++) Tabs[i].Color = i == page ? MenuLook.Orange : MenuLook.Blue;
    }

    private static void ResultButtons(GameObject ok, GameObject[] hidden)
    {
        ok.SetActive(true);
        foreach (var o in hidden) o.SetActive(false);
    }

    private static void Result(UiText name, UiText description, UiText ownership, UiText question, string headline, string message)
    {
        name.Text = "";
        question.Text = "";
        description.Text = T(headline);
        ownership.Text = T(message);
    }

    /// <summary>The shop's labels and the menu's currency bar.</summary>
    private void RefreshCurrencies()
    {
        updatePlayerStatPanel();
        Menu.updatePlayerStatPanel();
    }

    private static string T(string name) => GameTexts.T(name);

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
