using Swishmark.Content;
using Swishmark.Engine.Prefs;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Meta;
using Swishmark.Online.Lobby;
using Swishmark.Screens.Menu;
using Swishmark.Tests.Engine;

namespace Swishmark.Tests.Shell;

/// <summary>The menu's screens as the window draws them: every text inside its box, clear of its edges, at every text size.</summary>
public sealed class ScreenFitTests : MenuTest
{
    private void Start()
    {
        StartMenu();
        WaitForConfig();
    }

    public static TheoryData<int> TextSizes => [.. SoundAndTextSettings.TextSizes];

    private void StartAt(int textSize)
    {
        KeepAReplay(); // the replays' list with a row, and the viewer playing it
        Preferences.SetInt(SoundAndTextSettings.TextSizeKey, textSize);
        Start();
        Assert.Equal(textSize / 100f, Runner.Host.Services.TextScale);
    }

    /// <summary>The texts under <paramref name="root"/> that do not fit, named after the screen, with every hidden part listed shown too.</summary>
    private static IEnumerable<string> MisfitsOf(string screen, GameObject root, params GameObject[] hiddenParts)
    {
        var found = TextFit.Misfits(root).Concat(TextFit.Covering(root)).Select(m => screen + ": " + m).ToList();
        foreach (var part in hiddenParts)
        {
            var was = part.ActiveSelf;
            part.SetActive(true);
            found.AddRange(TextFit.Misfits(part).Concat(TextFit.Covering(part)).Select(m => screen + " (" + part.Name + "): " + m));
            part.SetActive(was);
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(TextSizes))]
    public void Every_menu_screen_and_dialog_fits_its_texts_at_each_text_size(int textSize)
    {
        StartAt(textSize);
        // Where there is room the texts are drawn at the chosen size: the menu's entries, say.
        foreach (var entry in Menu.Entries)
        {
            var caption = Control<UiText>(entry.ButtonName + " Label");
            Assert.Equal(caption.FontSize * textSize / 100f, TextFit.DrawnSize(caption), 1);
        }
        var misfits = new List<string>();
        misfits.AddRange(MisfitsOf("currencies", Menu.Currencies.GameObject));
        ForEachScreen((name, root, hidden) => misfits.AddRange(MisfitsOf(name, root, hidden)));
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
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
