using Swishmark.Content;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Screens.Flow;
using Swishmark.Screens.Gates;
using Swishmark.Screens.Menu;

namespace Swishmark.Shell.Menu;

/// <summary>
/// The main menu scene: the background, the screen stack with the home screen and every entry's screen
/// (each built when first opened), the currency bar, the error dialog, and over it all the loading and update panels; then the scene flow
/// and the start-up.
/// </summary>
public static class MainMenuScene
{
    public const string Name = MainMenu.SceneName;

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static IEnumerable<float> Build(Scene scene)
    {
        var look = MenuLook.Current;
        var texts = GameTexts.Table;
        scene.Camera.BackgroundColor = MenuLook.Background;
        yield return 0.3f;

        var canvas = UiBuilder.Canvas(scene, "Menu Canvas");
        var menu = canvas.AddComponent(new MainMenu { Entries = MenuEntries.All });
        var stack = scene.CreateObject("Screens", canvas).AddComponent(new ScreenStack());
        menu.Screens = stack;
        menu.Home = stack.Add("Main Menu", new MenuHome());
        menu.Home.Build(new MenuLayout(menu.Home.GameObject, look, texts), menu);
        stack.Push(menu.Home);
        // Drawn after the screens, so the currencies stay in view on every screen.
        menu.Currencies = CurrencyPanel.Build(canvas, look);
        // The profile's messages (a save that could not be read or written), one at a time at the foot.
        Match.Scenes.ProfileNoticeBanner.Build(canvas, look.Panel, look.Button);

        // The screens are made here but built when first opened, so the first frame waits for none of them.
        foreach (var entry in MenuEntries.All)
        {
            if (entry.MakeScreen is not { } make) continue;
            var screen = stack.Add(entry.ScreenName, make(), MenuLook.Background);
            screen.Menu = menu;
            menu.AddScreen(entry, screen);
        }
        foreach (var (name, make, background) in MenuEntries.Panels)
        {
            var panel = stack.Add(name, make(), background switch
            {
                PanelBackground.Shade => MenuLook.Shade,
                PanelBackground.Screen => MenuLook.Background,
                _ => (Engine.Drawing.Color?)null,
            });
            panel.Menu = menu;
            menu.AddScreen(panel);
        }
        foreach (var screen in menu.AllScreens) screen.OnMenuMade();
        foreach (var screen in menu.AllScreens.Where(s => s.BuildsWithMenu).ToList()) screen.EnsureBuilt();
        menu.Error = stack.Add("Error Panel", new MessageDialog(), MenuLook.Shade).Build(look, texts["flow.conditions"]);
        yield return 0.7f;

        // Over everything, menu screens and currency bar alike: the loading and update panels.
        var overlay = UiBuilder.Canvas(scene, "Overlay Canvas", sortOrder: 10);
        var overlays = scene.CreateObject("Overlays", overlay).AddComponent(new ScreenStack());
        var loading = overlays.Add("Loading Panel", new FixedScreen(), MenuLook.Background.WithAlpha(0.92f));
        var bar = LoadingPanel.Build(loading.GameObject, look);
        var update = UpdatePanel.Build(overlays, look);

        var flow = scene.CreateObject("Scene Manager").AddComponent(new sceneManager
        {
            LoadingUI = loading.GameObject, progressBar = bar, MainMenuName = Name,
            errorUI = menu.Error.GameObject, errorText = menu.Error.Message,
        });
        menu.Flow = flow;
        menu.StartUp = scene.CreateObject("Updater").AddComponent(new updater
        {
            updateUI = update.GameObject, updateButton = update.Button.GameObject, messageTMP = update.Message, loadingUI = loading.GameObject,
        });
        yield return 1f;
    }
}
