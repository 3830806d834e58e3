using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;

namespace Swishmark.Meta;

/// <summary>A court on the shop's courts page: its record's words and price and its lock. The court mark is the shop's.</summary>
public sealed class courtSelected : Component
{
    public string name = "";
    /// <summary>The court id, 0 to 3.</summary>
    public int id;
    public string Description = "";
    /// <summary>Price in coins.</summary>
    public int price;
    public GameObject lockedImg = null!;
    public UiText nameTMP = null!;
    public ShopManager SM = null!;

    /// <summary>The item's tap: opens the court dialog on this court.</summary>
    public void setSelectedCourt() => SM.SelectCourt(GameObject, this);

    public void lockSelf() => lockedImg.SetActive(true);
    public void unlockSelf() => lockedImg.SetActive(false);
    public void setName() => nameTMP.Text = name;
}
