using Swishmark.Content;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Profile;

namespace Swishmark.Meta;

// The ball skins: their items' marks (owned, in use), the skin dialog, and buying a skin with coins.
public sealed partial class ShopManager
{
    public GameObject ballSkinContent = null!;
    public UiText ballSkinNameTMP = null!;
    public GameObject ballSkinLineForName = null!;
    public UiText ballSkinDiscriptionTMP = null!, ballSkinOwnershipStatus = null!, ballSkinAction = null!;
    public GameObject ballSkinOkButton = null!, ballSkinYesPurchase = null!;
    public UiText ballSkinYesPurchaseButtonTMP = null!;
    public GameObject yesUseballSkin = null!, NoballSkinButton = null!;
    public List<GameObject> ballSkinItems = new();
    public List<ballSkinSelector> ballSkinItemS = new();
    public int slectedBallSkin;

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

    /// <summary>Locks every skin item the player does not own and unlocks the others.</summary>
    public void updateBallSkinsOwned()
    {
        foreach (var item in ballSkinItemS)
            if (SkinOwned(item.id)) item.unlockSelf(); else item.lockSelf();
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

    public void updateballSkinNames()
    {
        foreach (var item in ballSkinItemS) item.setName();
    }

    private static bool SkinOwned(int id) => id >= 0 && id < PlayerStats.ballSkinsOwned.Length && PlayerStats.ballSkinsOwned[id];
}
