using System.Collections;
using System.Globalization;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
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
/// read the selections when they start.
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
    public IReadOnlyList<ballAttribs> allBalls = Catalog.Balls;
    public int ballID;
    public int selectedBallPrice;
    public UiText fameUI = null!, bCoinUI = null!, trophiesUI = null!;
    public UiText tier1VoucherTMP = null!, tier2VoucherTMP = null!, tier3VoucherTMP = null!;

    public GameObject ballsContent = null!;
    public UiText ballNameTMP = null!;
    public GameObject lineForName = null!;
    public UiText BallDiscriptionTMP = null!;
    public UiText BallOwnershipStatus = null!, BallAction = null!;
    public GameObject noteText = null!;
    public GameObject okButton = null!, yesPurchase = null!, yesUse = null!, NoButton = null!;
    public UiText yesPurchaseButtonTMP = null!;

    public GameObject ballSkinContent = null!;
    public UiText ballSkinNameTMP = null!;
    public GameObject ballSkinLineForName = null!;
    public UiText ballSkinDiscriptionTMP = null!, ballSkinOwnershipStatus = null!, ballSkinAction = null!;
    public GameObject ballSkinOkButton = null!, ballSkinYesPurchase = null!;
    public UiText ballSkinYesPurchaseButtonTMP = null!;
    public GameObject yesUseballSkin = null!, NoballSkinButton = null!;
    public List<GameObject> ballSkinItems = new();
    public List<ballSkinSelector> ballSkinItemS = new();

    public GameObject courtsContent = null!;
    public UiText CourtNameTMP = null!;
    public GameObject courtLineForName = null!;
    public UiText courtDiscriptionTMP = null!, courtOwnershipStatus = null!, courtAction = null!;
    public GameObject courtOkButton = null!, courtYesPurchase = null!;
    public UiText courtYesPurchaseButtonTMP = null!;
    public GameObject yesUseCourt = null!, NoCourtButton = null!;
    public GameObject courtSelectionIndicator = null!;
    public List<GameObject> courtsItems = new();
    public List<courtSelected> courtItemS = new();

    /// <summary>The dialog window (a screen over the shop that dims it).</summary>
    public GameObject utilityUI = null!;
    public GameObject UiParticles = null!;

    public Color defaultBallSelectionColor = new(44, 56, 98);
    public Color currentBallColor = Color.FromFloats(0.9686275f, 0.6156863f, 0f, 1f);
    public List<UiButton> balls = new();
    public List<GameObject> flexiBallsBorder = new();
    public Color defaultStaticBallSelectionColor = new(44, 56, 98);
    public Color currentStaticBallColor = Color.FromFloats(0.9686275f, 0.6156863f, 0f, 1f);
    public List<UiButton> sBalls = new();
    public List<GameObject> staticBallsBorder = new();

    public shopUtililityUI SMUI = null!;
    public int currentPlayerBall;
    public int currentStaticPlayerBall;
    public int SelectedCourt;
    public int slectedBallSkin;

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

    /// <summary>Marks the flexible ball in use: its button's colour and its border.</summary>
    public void adjustBallSelection() => MarkBall(balls, flexiBallsBorder, defaultBallSelectionColor, currentBallColor, currentPlayerBall);

    /// <summary>Marks the aimed ball in use.</summary>
    public void adjustStaticBallSelection()
        => MarkBall(sBalls, staticBallsBorder, defaultStaticBallSelectionColor, currentStaticBallColor, currentStaticPlayerBall);

    public void setBallID(int n) => ballID = n;

    /// <summary>Opens the ball dialog on <see cref="ballID"/>: the use question if owned, else the price and the buy question.</summary>
    public void clickingABall()
    {
        SMUI.hideAllContent();
        ballsContent.SetActive(true);
        var ball = allBalls[ballID];
        ballNameTMP.Text = ball.ballName;
        BallDiscriptionTMP.Text = ball.ballDescription;
        selectedBallPrice = ball.ballPrice;
        BallPicture.Picture = ShopLook.Current.Balls[ballID];
        okButton.SetActive(false);
        NoButton.SetActive(true);
        lineForName.SetActive(true);
        if (BallOwned(ballID))
        {
            BallOwnershipStatus.Text = T("shop.ball.owned");
            BallAction.Text = T("shop.ball.use");
            noteText.SetActive(false);
            yesPurchase.SetActive(false);
            yesUse.SetActive(true);
        }
        else
        {
            BallOwnershipStatus.Text = T("shop.ball.notOwned");
            BallAction.Text = T("shop.ball.buy");
            noteText.SetActive(true);
            yesPurchaseButtonTMP.Text = Decimal(selectedBallPrice);
            yesPurchase.SetActive(true);
            yesUse.SetActive(false);
        }
        UiScreen.Show(utilityUI);
    }

    /// <summary>The ball dialog's buy button: a voucher of the ball's tier first, else its price in trophies.</summary>
    public void checkForPurchase()
    {
        SMUI.hideAllContent();
        ballsContent.SetActive(true);
        var ball = allBalls[ballID];
        if (!ball.IsStartingBall)
        {
            if (VoucherCount(ball.VoucherTier) >= 1)
            {
                VoucherCount(ball.VoucherTier)--;
                BoughtBall();
            }
            else if (PlayerStats.trophies < selectedBallPrice)
            {
                BallResult("shop.attention", "shop.ball.poor");
            }
            else
            {
                PlayerStats.trophies -= selectedBallPrice;
                BoughtBall();
            }
        }
        RefreshCurrencies();
    }

    /// <summary>The ball dialog's use button: the ball becomes the one in use for its style.</summary>
    public void useBall()
    {
        var aimed = allBalls[ballID].isStaticBall;
        var index = (aimed ? Catalog.AimedBallIds : Catalog.FlexibleBallIds).ToList().IndexOf(ballID);
        if (index < 0) return;
        if (aimed)
        {
            currentStaticPlayerBall = index;
            adjustStaticBallSelection();
            PlayerStats.SelectedStaticBall = index;
        }
        else
        {
            currentPlayerBall = index;
            adjustBallSelection();
            PlayerStats.SelectedFlexibBall = index;
        }
        UiScreen.Hide(utilityUI);
        Ssystem.TrySave();
    }

    /// <summary>A tap on a skin item: opens the skin dialog on it.</summary>
    public void SelectBallSkin(GameObject obj, ballSkinSelector BS)
    {
        slectedBallSkin = BS.id;
        SMUI.hideAllContent();
        ballSkinContent.SetActive(true);
        ballSkinOkButton.SetActive(false);
        NoballSkinButton.SetActive(true);
        ballSkinNameTMP.Text = BS.name;
        ballSkinLineForName.SetActive(true);
        ballSkinDiscriptionTMP.Text = BS.Description;
        SkinPicture.Picture = ShopLook.Current.Skins[BS.id];
        if (SkinOwned(BS.id))
        {
            ballSkinOwnershipStatus.Text = T("shop.skin.owned");
            ballSkinAction.Text = T("shop.skin.use");
            ballSkinYesPurchase.SetActive(false);
            yesUseballSkin.SetActive(true);
        }
        else
        {
            ballSkinOwnershipStatus.Text = T("shop.skin.notOwned");
            ballSkinAction.Text = T("shop.skin.buy");
            ballSkinYesPurchaseButtonTMP.Text = Decimal(BS.price);
            ballSkinYesPurchase.SetActive(true);
            yesUseballSkin.SetActive(false);
        }
        UiScreen.Show(utilityUI);
    }

    /// <summary>The skin dialog's buy button.</summary>
    public void purChangeOfTheballSkin()
    {
        SMUI.hideAllContent();
        ballSkinContent.SetActive(true);
        ResultButtons(ballSkinOkButton, [yesUseballSkin, ballSkinYesPurchase, NoballSkinButton, ballSkinLineForName]);
        var item = ballSkinItemS[slectedBallSkin];
        if (PlayerStats.bCoins < item.price)
        {
            Result(ballSkinNameTMP, ballSkinDiscriptionTMP, ballSkinOwnershipStatus, ballSkinAction, "shop.attention", "shop.skin.poor");
        }
        else
        {
            PlayerStats.bCoins -= item.price;
            PlayerStats.ballSkinsOwned[item.id] = true;
            Result(ballSkinNameTMP, ballSkinDiscriptionTMP, ballSkinOwnershipStatus, ballSkinAction, "shop.congratulation", "shop.skin.bought");
            showPurchaseEffect();
            updateBallSkinsOwned();
            Ssystem.TrySave();
        }
        RefreshCurrencies();
    }

    /// <summary>The skin dialog's use button.</summary>
    public void useBallSkin()
    {
        PlayerStats.slectedBallSkin = slectedBallSkin;
        updateSelectedBallSkin();
        UiScreen.Hide(utilityUI);
    }

    /// <summary>A tap on a court item: opens the court dialog on it.</summary>
    public void SelectCourt(GameObject obj, courtSelected CS)
    {
        SelectedCourt = CS.id;
        SMUI.hideAllContent();
        courtsContent.SetActive(true);
        courtOkButton.SetActive(false);
        NoCourtButton.SetActive(true);
        CourtNameTMP.Text = CS.name;
        courtLineForName.SetActive(true);
        courtDiscriptionTMP.Text = CS.Description;
        CourtPicture.Picture = ShopLook.Current.Courts[CS.id];
        if (CourtOwned(CS.id))
        {
            courtOwnershipStatus.Text = T("shop.court.owned");
            courtAction.Text = T("shop.court.use");
            courtYesPurchase.SetActive(false);
            yesUseCourt.SetActive(true);
        }
        else
        {
            courtOwnershipStatus.Text = T("shop.court.notOwned");
            courtAction.Text = T("shop.court.buy");
            courtYesPurchaseButtonTMP.Text = Decimal(CS.price);
            courtYesPurchase.SetActive(true);
            yesUseCourt.SetActive(false);
        }
        UiScreen.Show(utilityUI);
    }

    /// <summary>The court dialog's buy button.</summary>
    public void purChangeOfTheCourt()
    {
        SMUI.hideAllContent();
        courtsContent.SetActive(true);
        ResultButtons(courtOkButton, [yesUseCourt, courtYesPurchase, NoCourtButton, courtLineForName]);
        var item = courtItemS[SelectedCourt];
        if (PlayerStats.bCoins < item.price)
        {
            Result(CourtNameTMP, courtDiscriptionTMP, courtOwnershipStatus, courtAction, "shop.attention", "shop.court.poor");
        }
        else
        {
            PlayerStats.bCoins -= item.price;
            PlayerStats.courtOwned[item.id] = true;
            Result(CourtNameTMP, courtDiscriptionTMP, courtOwnershipStatus, courtAction, "shop.congratulation", "shop.court.bought");
            showPurchaseEffect();
            updateCourtsOwned();
            Ssystem.TrySave();
        }
        RefreshCurrencies();
    }

    /// <summary>The court dialog's use button: the court mark moves to it, and the profile's court becomes it.</summary>
    public void useCourt()
    {
        MoveCourtMark(SelectedCourt);
        PlayerStats.SelectedCourt = SelectedCourt;
        updateSelectedCourt();
        UiScreen.Hide(utilityUI);
    }

    /// <summary>Locks every skin item the player does not own and unlocks the others.</summary>
    public void updateBallSkinsOwned()
    {
        foreach (var item in ballSkinItemS)
            if (SkinOwned(item.id)) item.unlockSelf(); else item.lockSelf();
    }

    public void updateCourtsOwned()
    {
        foreach (var item in courtItemS)
            if (CourtOwned(item.id)) item.unlockSelf(); else item.lockSelf();
    }

    /// <summary>Marks the skin in use (<see cref="slectedBallSkin"/>) alone, then saves.</summary>
    public void updateSelectedBallSkin()
    {
        MarkSelectedSkin();
        Ssystem.TrySave();
    }

    private void MarkSelectedSkin()
    {
        foreach (var item in ballSkinItemS) item.disselectBall();
        if (slectedBallSkin >= 0 && slectedBallSkin < ballSkinItemS.Count) ballSkinItemS[slectedBallSkin].selectBall();
    }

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

    /// <summary>Puts the court mark on the profile's court, then saves.</summary>
    public void updateSelectedCourt()
    {
        MoveCourtMark(PlayerStats.SelectedCourt);
        Ssystem.TrySave();
    }

    public void updateballSkinNames()
    {
        foreach (var item in ballSkinItemS) item.setName();
    }

    public void updatecourtsNames()
    {
        foreach (var item in courtItemS) item.setName();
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

    private static void MarkBall(List<UiButton> buttons, List<GameObject> borders, Color normal, Color current, int inUse)
    {
        foreach (var button in buttons) button.NormalColor = normal;
        foreach (var border in borders) border.SetActive(false);
        if (inUse < 0 || inUse >= buttons.Count) return;
        buttons[inUse].NormalColor = current;
        borders[inUse].SetActive(true);
    }

    private void BoughtBall()
    {
        PlayerStats.ballsOwned[ballID] = 1;
        BallResult("shop.congratulation", "shop.ball.bought");
        showPurchaseEffect();
        Ssystem.TrySave();
    }

    private void BallResult(string headline, string message)
    {
        ResultButtons(okButton, [yesUse, yesPurchase, NoButton, noteText, lineForName]);
        Result(ballNameTMP, BallDiscriptionTMP, BallOwnershipStatus, BallAction, headline, message);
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

    private void MoveCourtMark(int court)
    {
        if (court < 0 || court >= courtsItems.Count) return;
        courtSelectionIndicator.SetParent(courtsItems[court]);
        courtSelectionIndicator.SetAsLastSibling();
        courtSelectionIndicator.SetActive(true);
    }

    private static ref int VoucherCount(int tier)
    {
        if (tier == 1) return ref PlayerStats.firstTierVoucher;
        if (tier == 2) return ref PlayerStats.secondTierVoucher;
        return ref PlayerStats.thirdTierVoucher;
    }

    private static bool BallOwned(int id) => id >= 0 && id < PlayerStats.ballsOwned.Length && PlayerStats.ballsOwned[id] != 0;
    private static bool SkinOwned(int id) => id >= 0 && id < PlayerStats.ballSkinsOwned.Length && PlayerStats.ballSkinsOwned[id];
    private static bool CourtOwned(int id) => id >= 0 && id < PlayerStats.courtOwned.Length && PlayerStats.courtOwned[id];

    private static string T(string name) => GameTexts.T(name);

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
