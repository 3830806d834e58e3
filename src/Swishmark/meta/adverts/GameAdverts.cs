using Swishmark.Content;
using Swishmark.Engine.Ads;
using Swishmark.Engine.Host;
using Swishmark.Engine.Scenes;

namespace Swishmark.Meta.Adverts;

/// <summary>
/// The game's advertising service: no advertising network serves this platform, so by default the game shows
/// its own adverts (<see cref="LocalAdvertService"/>) with its courts, balls and skins.
/// </summary>
public static class GameAdverts
{
    public static LocalAdvertService Local(GameHost host, LocalAdvertTimes? times = null)
    {
        var texts = GameTexts.Table;
        var menu = MenuLook.Current;
        var look = new LocalAdvertLook
        {
            Creatives = AdvertCreatives.All(ShopLook.Current, texts),
            Panel = menu.Panel, PanelSlice = menu.PanelSlice, Button = menu.Button, ButtonSlice = menu.ButtonSlice,
            SkipText = texts["ads.skip"], RewardInText = texts["ads.rewardIn"], TestMark = texts["ads.testMark"],
        };
        return new LocalAdvertService(host.Services.Clock, () => host.Scenes.Active, [cinemaMaster.Placement], look, times);
    }

    /// <summary>Hands the services the game's own adverts, unless something chose another service already.</summary>
    public static void Install(GameServices services, GameHost host)
    {
        if (!services.AdsChosen) services.UseAds(() => Local(host));
    }

    /// <summary>
    /// An advert on screen when the window closes or its device is lost did not run to the end: it is ended
    /// so, and the report delivered at once, as no frame follows a closed window.
    /// </summary>
    public static void StopWith(Engine.Window.GameWindow window, GameHost host)
    {
        void Stop(string reason)
        {
            if (!host.Services.HasAds || host.Services.Ads is not LocalAdvertService local || local.Showing is null) return;
            local.Interrupt(reason);
            local.DispatchPending();
        }
        window.Exiting += (_, _) => Stop("the window was closed");
        window.GraphicsDevice.DeviceLost += (_, _) => Stop("the graphics device was lost");
    }
}
