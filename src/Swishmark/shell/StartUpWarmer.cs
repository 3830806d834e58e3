using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Profile;
using Swishmark.Screens.Menu;
using Swishmark.Shell.Menu;

namespace Swishmark.Shell;

/// <summary>
/// Work the menu's first frame needs that does not need the window: painting the menu's pictures (or reading
/// them from the cache), drawing the glyphs of its words, getting the profile's cipher and reader ready, and
/// running a scratch menu's first frames so the code they run is compiled (a build compiled ahead of time still
/// compiles generic code on first use). Done on other threads while the window opens, so the menu appears sooner; the menu waits for it before it is built, so nothing here races the
/// game. It reads the profile but changes nothing.
/// </summary>
public static class StartUpWarmer
{
    public static Task Begin() => Task.Run(async () =>
    {
        var pictures = Task.Run(PaintTheMenu);
        Prepare();
        StartupTrace.Mark("warm-up: fonts, profile reader, scratch menu");
        await pictures.ConfigureAwait(false);
        BuildTheScreensOnce();
        StartupTrace.Mark("warm-up: screens built once");
    });

    // The pictures of the menu's first screen, on a thread of their own and ready to upload, so its first frame
    // only copies them.
    private static void PaintTheMenu()
    {
        try
        {
            MenuLook.Current.Paint();
            foreach (var picture in MenuLook.Current.All) picture.PreparePremultiplied();
            AppIcons.Window.Paint();
            StartupTrace.Mark("warm-up: menu pictures made");
        }
        catch (Exception e)
        {
            Log.Write("start-up warm-up: " + e.Message);
        }
    }

    private static void Prepare()
    {
        try
        {
            _ = Engine.Window.Fonts.Systems;
            _ = MenuLook.Current;
            _ = SaveFileJson.Read(SaveFileJson.Write(new structure()));
            _ = Ssystem.AESDecryption(Ssystem.AESEncryption("{}"));
            _ = GameTexts.Table;
            LayOutAScratchMenu();
        }
        catch (Exception e)
        {
            // Only a head start: the menu does the same work itself if this fails.
            Log.Write("start-up warm-up: " + e.Message);
        }
    }

    /// <summary>
    /// Builds the menu screens that are built with the menu (the others wait until first opened) once in a
    /// scene of its own, which is then dropped, so their building code is ready when the real menu is made.
    /// A screen that cannot be built on its own here is simply skipped.
    /// </summary>
    private static void BuildTheScreensOnce()
    {
        var scene = new Engine.Scenes.Scene("warm-up", -1, new Engine.Scenes.GameServices());
        var look = MenuLook.Current;
        var canvas = Engine.Ui.UiBuilder.Canvas(scene, "Menu Canvas");
        var stack = scene.CreateObject("Screens", canvas).AddComponent(new Engine.Ui.ScreenStack());
        var menu = new MainMenu { Screens = stack, Entries = MenuEntries.All };
        menu.Currencies = CurrencyPanel.Build(canvas, look);
        var makers = MenuEntries.All.Where(e => e.MakeScreen is not null).Select(e => (e.ScreenName, e.MakeScreen!))
            .Concat(MenuEntries.Panels.Select(p => (p.Name, p.Make)));
        foreach (var (name, make) in makers)
        {
            try
            {
                var screen = stack.Add(name, make());
                if (!screen.BuildsWithMenu) continue;
                screen.Menu = menu;
                screen.OnMenuMade();
                screen.EnsureBuilt();
            }
            catch (Exception)
            {
                // Only a head start: the real menu builds it again.
            }
        }
        // The online screen made a lobby here, which made itself the live one: the real menu's lobby would
        // then take itself for a second copy and remove itself. This scene is dropped, so is its lobby.
        if (Online.Lobby.NetworkManager.nmInstance?.Scene == scene) Online.Lobby.NetworkManager.nmInstance = null;
    }

    /// <summary>
    /// Builds and lays out the menu's first screen in a scene of its own, which is then dropped: the code runs
    /// once here, and the glyphs of its words are drawn ahead for the first frame.
    /// </summary>
    private static void LayOutAScratchMenu()
    {
        // A host of its own runs two frames of the scratch menu, as the window's first frames will (input,
        // interface, routines and their waits), so that code is compiled before the real menu needs it.
        var host = new Engine.Host.GameHost(new Engine.Scenes.GameServices());
        host.Scenes.Register(new Engine.Scenes.SceneDefinition("warm-up", BuildScratchMenu));
        var scene = host.Scenes.LoadNow("warm-up");
        host.Frame(1 / 60f);
        host.Frame(1 / 60f);
        Engine.Window.SceneRenderer.WarmUp();
        var elements = new List<Engine.Ui.UiElement>();
        Engine.Ui.UiEventSystem.CollectDrawOrder(scene, elements);
        // The first frame's words, drawn ahead (the currencies with every digit: the profile is not read yet).
        foreach (var text in elements.OfType<Engine.Ui.UiText>())
            Engine.Window.Fonts.Prepare(text.Text + (text.Text.All(char.IsDigit) ? "0123456789" : ""), MathF.Max(6, text.FontSize), text.Bold);
    }

    private static IEnumerable<float> BuildScratchMenu(Engine.Scenes.Scene scene)
    {
        var look = MenuLook.Current;
        var canvas = Engine.Ui.UiBuilder.Canvas(scene, "Menu Canvas");
        var stack = scene.CreateObject("Screens", canvas).AddComponent(new Engine.Ui.ScreenStack());
        var menu = new MainMenu { Screens = stack, Entries = MenuEntries.All };
        var home = stack.Add("Main Menu", new MenuHome());
        home.Build(new MenuLayout(home.GameObject, look, GameTexts.Table), menu);
        stack.Push(home);
        menu.Currencies = CurrencyPanel.Build(canvas, look);
        scene.Routines.Start(AWait());
        yield break;
    }

    // Twice: the second asks for a wait of a length already kept, as the menu's own routines will.
    private static System.Collections.IEnumerator AWait()
    {
        yield return Engine.Routines.Wait.Seconds(Meta.ShopManager.StartMarkingDelay);
        yield return Engine.Routines.Wait.Seconds(Meta.ShopManager.StartMarkingDelay);
    }
}
