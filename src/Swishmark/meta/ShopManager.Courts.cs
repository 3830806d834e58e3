using Swishmark.Content;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Profile;

namespace Swishmark.Meta;

// The courts: their items' marks (owned, the court mark on the one in use), the court dialog, and buying a
// court with coins.
public sealed partial class ShopManager
{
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
    public int SelectedCourt;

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

    public void updateCourtsOwned()
    {
        foreach (var item in courtItemS)
            if (CourtOwned(item.id)) item.unlockSelf(); else item.lockSelf();
    }

    /// <summary>Puts the court mark on the profile's court, then saves.</summary>
    public void updateSelectedCourt()
    {
        MoveCourtMark(PlayerStats.SelectedCourt);
        Ssystem.TrySave();
    }

    public void updatecourtsNames()
    {
        foreach (var item in courtItemS) item.setName();
    }

    private void MoveCourtMark(int court)
    {
        if (court < 0 || court >= courtsItems.Count) return;
        courtSelectionIndicator.SetParent(courtsItems[court]);
        courtSelectionIndicator.SetAsLastSibling();
        courtSelectionIndicator.SetActive(true);
    }

    private static bool CourtOwned(int id) => id >= 0 && id < PlayerStats.courtOwned.Length && PlayerStats.courtOwned[id];
}
