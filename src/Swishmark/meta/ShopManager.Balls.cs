using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Profile;

namespace Swishmark.Meta;

// The balls: the two styles' balls in use and their marks, the ball dialog, and buying a ball with a
// voucher of its tier or with trophies.
public sealed partial class ShopManager
{
    public IReadOnlyList<ballAttribs> allBalls = Catalog.Balls;
    public int ballID;
    public int selectedBallPrice;
    public GameObject ballsContent = null!;
    public UiText ballNameTMP = null!;
    public GameObject lineForName = null!;
    public UiText BallDiscriptionTMP = null!;
    public UiText BallOwnershipStatus = null!, BallAction = null!;
    public GameObject noteText = null!;
    public GameObject okButton = null!, yesPurchase = null!, yesUse = null!, NoButton = null!;
    public UiText yesPurchaseButtonTMP = null!;
    public Color defaultBallSelectionColor = new(44, 56, 98);
    public Color currentBallColor = Color.FromFloats(0.9686275f, 0.6156863f, 0f, 1f);
    public List<UiButton> balls = new();
    public List<GameObject> flexiBallsBorder = new();
    public Color defaultStaticBallSelectionColor = new(44, 56, 98);
    public Color currentStaticBallColor = Color.FromFloats(0.9686275f, 0.6156863f, 0f, 1f);
    public List<UiButton> sBalls = new();
    public List<GameObject> staticBallsBorder = new();
    public int currentPlayerBall;
    public int currentStaticPlayerBall;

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

    private static ref int VoucherCount(int tier)
    {
        if (tier == 1) return ref PlayerStats.firstTierVoucher;
        if (tier == 2) return ref PlayerStats.secondTierVoucher;
        return ref PlayerStats.thirdTierVoucher;
    }

    private static bool BallOwned(int id) => id >= 0 && id < PlayerStats.ballsOwned.Length && PlayerStats.ballsOwned[id] != 0;
}
