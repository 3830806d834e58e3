using Swishmark.Content;
using Swishmark.Meta;
using Swishmark.Screens.Menu;
using Swishmark.Shell.Menu;

namespace Swishmark.Tests.Shell;

public sealed class MenuFoundationTests : MenuTest
{
    [Fact]
    public void The_menu_shows_the_title_the_currencies_and_every_entry_with_unbuilt_ones_unavailable()
    {
        StartMenu();
        Assert.Equal(MainMenuScene.Name, Scene.Name);
        Assert.Equal(0, Scene.BuildIndex);
        Assert.Equal(GameTexts.T("menu.title"), Text("Title"));
        Assert.Equal(["1", "10", "0"], new[] { Text("Fame"), Text("Coins"), Text("Trophies") });
        Assert.Equal("Version " + Swishmark.Content.Build.GameVersion.Current, Text("Version"));
        foreach (var entry in MenuEntries.All)
        {
            var button = Button(entry.ButtonName);
            Assert.True(button.IsShown);
            Assert.Equal(entry.IsAvailable, button.CanInteract);
            Assert.Equal(!entry.IsAvailable, Shown(entry.ButtonName + " Note"));
        }
    }

    [Fact]
    public void Play_opens_the_mode_selection_over_the_menu_and_Esc_or_Back_close_it()
    {
        StartMenu();
        Click("Play Entry");
        var selector = Menu.Screen<singleModeSelector>();
        Assert.True(selector.IsTop);
        Assert.True(Menu.Home.IsCovered);
        PressBack();
        Assert.True(Menu.Home.IsTop);

        Click("Play Entry");
        Click("Back Button");
        Assert.False(selector.IsOpen);
        // Esc on the menu itself leaves it where it is.
        PressBack();
        Assert.True(Menu.Home.IsTop);
    }

    [Fact]
    public void An_unavailable_entry_opens_nothing()
    {
        StartMenu();
        // Every entry of the menu has its screen now: choose one that has none, as its greyed button would.
        Menu.Choose(MenuEntry.Unavailable("menu.online"));
        Step();
        Assert.True(Menu.Home.IsTop);
        Assert.Single(Menu.Screens.Screens);
    }

    [Fact]
    public void Quit_asks_the_application_to_quit()
    {
        StartMenu();
        Click("Quit Button");
        Assert.True(Runner.Host.Services.QuitRequested);
    }
}
