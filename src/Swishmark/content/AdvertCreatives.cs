using Swishmark.Engine.Ads;
using Swishmark.Engine.Ui;

namespace Swishmark.Content;

/// <summary>The game's own adverts: its courts, balls and skins, promoted with the pictures the shop shows.</summary>
public static class AdvertCreatives
{
    public static IReadOnlyList<AdCreative> All(ShopLook look, TextTable texts)
    {
        AdCreative Court(int id) => new(look.Courts[id], look.Courts[id], texts.Format("ads.courtHeadline", Catalog.Courts[id].Name, Catalog.Courts[id].Description),
            texts.Format("ads.courtTagline", Catalog.Courts[id].Name, Catalog.Courts[id].Description));
        AdCreative Ball(int id, int court) => new(look.Courts[court], look.Balls[id], texts.Format("ads.ballHeadline", Catalog.Balls[id].ballName,
            Catalog.Balls[id].ballDescription), texts.Format("ads.ballTagline", Catalog.Balls[id].ballName, Catalog.Balls[id].ballDescription));
        AdCreative Skin(int id, int court) => new(look.Courts[court], look.Skins[id], texts.Format("ads.ballHeadline", Catalog.Skins[id].Name,
            Catalog.Skins[id].Description), texts.Format("ads.ballTagline", Catalog.Skins[id].Name, Catalog.Skins[id].Description));
        return [Court(3), Ball(8, 3), Court(2), Skin(1, 1), Ball(9, 2), Court(1), Skin(16, 3)];
    }
}
