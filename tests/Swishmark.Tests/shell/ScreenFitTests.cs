using Swishmark.Content;
using Swishmark.Engine.Ui;
using Swishmark.Meta;
using Swishmark.Online.Lobby;
using Swishmark.Tests.Engine;

namespace Swishmark.Tests.Shell;

/// <summary>The menu's screens as the window draws them: every text inside its box, clear of its edges.</summary>
public sealed class ScreenFitTests : MenuTest
{
    private void Start()
    {
        StartMenu();
        WaitForConfig();
    }

    [Fact]
    public void The_mode_selection_fits_its_texts_with_no_mode_chosen_and_with_each_mode()
    {
        Start();
        var selector = Menu.Open<singleModeSelector>();
        Step();
        Assert.Empty(TextFit.Misfits(selector.GameObject));
        for (var mode = 0; mode < Catalog.Modes.Count; mode++)
        {
            Click("Mode " + mode);
            Assert.Equal(mode, selector.selectedMode);
            Assert.Empty(TextFit.Misfits(selector.GameObject));
        }
    }

    [Fact]
    public void A_mode_buttons_name_keeps_clear_of_the_buttons_sides()
    {
        Start();
        var selector = Menu.Open<singleModeSelector>();
        Step();
        foreach (var button in selector.ModeButtons)
            Assert.Empty(TextFit.Misfits(button.GameObject, sideMargin: 10, endMargin: 8));
    }

    [Fact]
    public void The_online_screen_and_the_lobbys_region_choice_fit_their_texts()
    {
        Start();
        var online = Menu.Open<OnlineScreen>();
        Step();
        Assert.Empty(TextFit.Misfits(online.GameObject));
        online.OpenLobby();
        Step(3);
        Assert.True(online.LobbyScreen.RegionPanel.ActiveInHierarchy);
        Assert.Empty(TextFit.Misfits(online.LobbyScreen.GameObject));
    }

    [Fact]
    public void The_shops_pages_and_its_dialog_fit_their_texts()
    {
        Start();
        var shop = Menu.Open<ShopManager>();
        foreach (var tab in new[] { "Shop Balls Tab", "Shop Skins Tab", "Shop Courts Tab" })
        {
            Click(tab);
            Assert.Empty(TextFit.Misfits(shop.GameObject));
        }
        Click("Shop Balls Tab");
        Click("Flexible Ball 4");
        Assert.Empty(TextFit.Misfits(shop.utilityUI));
    }

    [Fact]
    public void A_courts_name_clears_its_picture_and_its_price_or_in_use_mark()
    {
        Start();
        var shop = Menu.Open<ShopManager>();
        Click("Shop Courts Tab");
        foreach (var court in Catalog.Courts)
        {
            var name = TextFit.Drawn(Control<UiText>($"Court {court.Id} Name"));
            Assert.False(TextFit.Overlap(name, Control<UiImage>($"Court {court.Id} Picture").ScreenRect), court.Name + ": name on the picture");
            var foot = court.Id == 0 ? TextFit.Drawn(Control<UiText>("Court Mark In Use Label")) : Control<UiImage>($"Court {court.Id} Price Icon").ScreenRect;
            Assert.False(TextFit.Overlap(name, foot), $"{court.Name}: name {name} on its foot {foot}");
        }
    }
}
