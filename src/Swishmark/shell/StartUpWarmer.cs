using Swishmark.Content;
using Swishmark.Platform;
using Swishmark.Profile;

namespace Swishmark.Shell;

/// <summary>
/// Work the menu's first frame needs that does not need the window: painting the menu's pictures (or reading
/// them from the cache) and getting the profile's cipher and reader ready. Done on other threads while the window
/// opens, so the menu appears sooner; the menu waits for it before it is built, so nothing here races the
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

    // The pictures of the menu's first screen, on a thread of their own, so its first frame only uploads them.
    private static void PaintTheMenu()
    {
        try
        {
            MenuLook.Current.Paint();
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
            _ = Platform.Window.Fonts.Systems;
            _ = MenuLook.Current;
            _ = SaveFileJson.Read(SaveFileJson.Write(new structure()));
            _ = Ssystem.AESDecryption(Ssystem.AESEncryption("{}"));
            _ = GameTexts.Table;
            LayOutAScratchMenu();
            RasterizeSomeGlyphs();
        }
        catch (Exception e)
        {
            // Only a head start: the menu does the same work itself if this fails.
            Log.Write("start-up warm-up: " + e.Message);
        }
    }

    /// <summary>Runs the font rasterizer over a few glyphs on a scratch copy of the font, so its code is ready for the first frame.</summary>
    private static void RasterizeSomeGlyphs()
    {
        var source = new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader(new()).Load(Platform.Window.Fonts.Bold);
        var buffer = new byte[128 * 128];
        foreach (var c in "Sa0")
        {
            if (source.GetGlyphId(c) is not { } id) continue;
            source.GetGlyphMetrics(id, 48, out _, out var x0, out var y0, out var x1, out var y1);
            source.RasterizeGlyphBitmap(id, 48, buffer, 0, Math.Min(128, x1 - x0), Math.Min(128, y1 - y0), 128);
        }
    }

    /// <summary>
    /// Builds the menu screens that are built with the menu (the others wait until first opened) once in a
    /// scene of its own, which is then dropped, so their building code is ready when the real menu is made.
    /// A screen that cannot be built on its own here is simply skipped.
    /// </summary>
    private static void BuildTheScreensOnce()
    {
        var scene = new Platform.Scenes.Scene("warm-up", -1, new Platform.Scenes.GameServices());
        var look = MenuLook.Current;
        var canvas = Platform.Ui.UiBuilder.Canvas(scene, "Menu Canvas");
        var stack = scene.CreateObject("Screens", canvas).AddComponent(new Platform.Ui.ScreenStack());
        var menu = new Menu.MainMenu { Screens = stack };
        menu.Currencies = Menu.CurrencyPanel.Build(canvas, look);
        var makers = Menu.MainMenu.Entries.Where(e => e.MakeScreen is not null).Select(e => (e.ScreenName, e.MakeScreen!))
            .Concat(Menu.MainMenu.Panels.Select(p => (p.Name, p.Make)));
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

    /// <summary>Builds and lays out the menu's screens in a scene of its own, which is then dropped: the code runs once here.</summary>
    private static void LayOutAScratchMenu()
    {
        var scene = new Platform.Scenes.Scene("warm-up", -1, new Platform.Scenes.GameServices());
        var look = MenuLook.Current;
        var canvas = Platform.Ui.UiBuilder.Canvas(scene, "Menu Canvas");
        var stack = scene.CreateObject("Screens", canvas).AddComponent(new Platform.Ui.ScreenStack());
        var menu = new Menu.MainMenu { Screens = stack };
        var home = stack.Add("Main Menu", new Menu.MenuHome());
        home.Build(new Menu.MenuLayout(home.GameObject, look, GameTexts.Table), menu);
        stack.Push(home);
        menu.Currencies = Menu.CurrencyPanel.Build(canvas, look);
        var elements = new List<Platform.Ui.UiElement>();
        Platform.Ui.UiEventSystem.CollectDrawOrder(scene, elements);
        foreach (var e in elements) _ = e.ScreenRect;
    }
}
