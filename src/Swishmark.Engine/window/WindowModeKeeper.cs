using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Swishmark.Engine.Prefs;

namespace Swishmark.Engine.Window;

/// <summary>
/// The window's desktop manners: F11 and Alt+Enter switch full screen on and off, and the window's size and
/// full-screen state are kept in the preferences ("windowWidth", "windowHeight", "fullScreen") for the
/// next start (the size when the game closes, the full-screen state when it is switched). A stored size too small to use, or larger than the display, falls back to the default.
/// </summary>
public sealed class WindowModeKeeper(Game game, GraphicsDeviceManager graphics)
{
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string FullScreenKey = "fullScreen";
    private const int MinSide = 200;

    private bool toggleWasDown;
    private int windowedWidth;
    private int windowedHeight;

    /// <summary>Applies the stored size and state; called before the window is first shown.</summary>
    public void Restore(int defaultWidth, int defaultHeight)
    {
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var (w, h) = SizeToRestore(Preferences.GetInt(WidthKey, defaultWidth), Preferences.GetInt(HeightKey, defaultHeight),
            display.Width, display.Height, defaultWidth, defaultHeight);
        windowedWidth = w;
        windowedHeight = h;
        graphics.PreferredBackBufferWidth = w;
        graphics.PreferredBackBufferHeight = h;
        graphics.IsFullScreen = Preferences.GetInt(FullScreenKey) == 1;
        if (graphics.IsFullScreen)
        {
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
        }
        game.Window.ClientSizeChanged += (_, _) => RememberSize();
        // Written once at the end rather than at every step of a drag.
        game.Exiting += (_, _) => StoreSize();
    }

    /// <summary>The stored size if it is usable on this display, else the default.</summary>
    public static (int Width, int Height) SizeToRestore(int storedWidth, int storedHeight, int displayWidth, int displayHeight,
        int defaultWidth, int defaultHeight)
        => storedWidth < MinSide || storedHeight < MinSide || storedWidth > displayWidth || storedHeight > displayHeight
            ? (defaultWidth, defaultHeight)
            : (storedWidth, storedHeight);

    /// <summary>Reads the toggle keys; called once per update.</summary>
    public void Update(KeyboardState keys)
    {
        var alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        var down = keys.IsKeyDown(Keys.F11) || (alt && keys.IsKeyDown(Keys.Enter));
        if (down && !toggleWasDown) Toggle();
        toggleWasDown = down;
    }

    public void Toggle()
    {
        var full = !graphics.IsFullScreen;
        if (full)
        {
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
        }
        else
        {
            graphics.PreferredBackBufferWidth = windowedWidth;
            graphics.PreferredBackBufferHeight = windowedHeight;
        }
        graphics.IsFullScreen = full;
        graphics.ApplyChanges();
        Preferences.SetInt(FullScreenKey, full ? 1 : 0);
    }

    private void RememberSize()
    {
        if (graphics.IsFullScreen) return;
        var bounds = game.Window.ClientBounds;
        if (bounds.Width < MinSide || bounds.Height < MinSide) return;
        windowedWidth = bounds.Width;
        windowedHeight = bounds.Height;
    }

    private void StoreSize()
    {
        if (Preferences.GetInt(WidthKey) == windowedWidth && Preferences.GetInt(HeightKey) == windowedHeight) return;
        Preferences.SetInt(WidthKey, windowedWidth);
        Preferences.SetInt(HeightKey, windowedHeight);
    }
}
