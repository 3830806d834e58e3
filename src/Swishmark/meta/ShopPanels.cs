using Swishmark.Engine.Host;
using Swishmark.Screens.Menu;

namespace Swishmark.Meta;

/// <summary>The shop's panels that the command line can open at once, for reviews and screenshots.</summary>
public static class ShopPanels
{
    public static readonly IReadOnlyList<string> Names = ["shop-balls", "shop-skins", "shop-courts", "shop-dialog", "advert"];

    /// <summary>Opens the panel <paramref name="name"/> names; false when it is none of the shop's.</summary>
    public static bool Open(MainMenu menu, GameHost host, string? name)
    {
        if (name is null || !Names.Contains(name)) return false;
        var shop = menu.Open<ShopManager>();
        switch (name)
        {
            case "shop-skins": shop.selectBallsSkins(); break;
            case "shop-courts": shop.selectCourts(); break;
            case "shop-dialog":
                shop.setBallID(Content.Catalog.FlexibleBallIds[4]);
                shop.clickingABall();
                break;
            case "advert":
                // As soon as the first advert is loaded, the coin control asks for it.
                var asked = false;
                host.BetweenFrames += () =>
                {
                    if (asked || !shop.Adverts.adIsLoaded) return;
                    asked = true;
                    shop.Adverts.setSelectedRewardType("c");
                    shop.Adverts.PlayRewardedAd();
                };
                break;
        }
        return true;
    }
}
