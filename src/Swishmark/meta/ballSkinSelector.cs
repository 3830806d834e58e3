using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;

namespace Swishmark.Meta;

/// <summary>A ball skin on the shop's skins page: its record's words and price, its lock and its in-use mark.</summary>
public sealed class ballSkinSelector : Component
{
    public string name = "";
    /// <summary>The skin id, 0 to 18.</summary>
    public int id;
    public string Description = "";
    /// <summary>Price in coins.</summary>
    public int price;
    public GameObject lockedImg = null!;
    public GameObject selectedBallIndicator = null!;
    public UiText nameTMP = null!;
    public ShopManager SM = null!;

    /// <summary>The item's tap: opens the skin dialog on this skin.</summary>
    public void setSelectedBallSkin() => SM.SelectBallSkin(GameObject, this);

    public void lockSelf() => lockedImg.SetActive(true);
    public void unlockSelf() => lockedImg.SetActive(false);
    public void selectBall() => selectedBallIndicator.SetActive(true);
    public void disselectBall() => selectedBallIndicator.SetActive(false);
    public void setName() => nameTMP.Text = name;
}
