using Swishmark.Content.Art;
using Swishmark.Engine.Drawing;

namespace Swishmark.Content;

/// <summary>
/// The few pictures the menu draws: panels, buttons, the currency badges and icons. Painted on their own,
/// each the first time it is drawn, so the menu opens without waiting for the courts, balls and sounds of a match.
/// </summary>
public sealed class MenuLook
{
    private static MenuLook? current;
    private static readonly object making = new();

    /// <summary>The menu's look, made on first use (on any thread: start-up paints it while the window opens).</summary>
    public static MenuLook Current
    {
        get
        {
            if (Volatile.Read(ref current) is { } look) return look;
            lock (making) return current ??= new MenuLook();
        }
    }

    public Picture Panel { get; } = PaintedArt.Panel;
    public Picture Button { get; } = PaintedArt.Button;
    public Picture Coin { get; } = PaintedArt.Coin;
    public Picture Trophy { get; } = PaintedArt.Trophy;
    public Picture FameStar { get; } = PaintedArt.FameStar;
    public Picture Play { get; } = PaintedArt.Play;
    public Picture Home { get; } = PaintedArt.Home;
    public Picture Retry { get; } = PaintedArt.Retry;
    public Picture Clock { get; } = PaintedArt.Clock;
    public Picture Caret { get; } = PaintedArt.Caret;

    /// <summary>Every picture of the menu's look.</summary>
    public IEnumerable<Picture> All => [Panel, Button, Coin, Trophy, FameStar, Play, Home, Retry, Clock, Caret];

    /// <summary>Paints (or reads from the cache) every picture not made yet; safe on any thread.</summary>
    public void Paint()
    {
        foreach (var picture in All) picture.Paint();
    }

    public int PanelSlice => InterfaceArt.PanelInset;
    public int ButtonSlice => InterfaceArt.ButtonInset;

    // The menu's colours.
    public static readonly Color Background = new(18, 24, 46);
    public static readonly Color BackgroundGlow = new(40, 58, 110);
    public static readonly Color PanelColor = new(28, 36, 66, 235);
    /// <summary>Dialogs are opaque, so the screen below never shows through their words.</summary>
    public static readonly Color DialogColor = new(34, 44, 80);
    public static readonly Color Ink = new(255, 255, 255);
    public static readonly Color SoftInk = new(190, 200, 225);
    public static readonly Color Gold = new(255, 205, 60);
    public static readonly Color Orange = new(255, 140, 40);
    public static readonly Color Green = new(80, 200, 120);
    public static readonly Color Blue = new(70, 130, 230);
    public static readonly Color Red = new(230, 80, 70);
    public static readonly Color Unavailable = new(90, 96, 120);
    public static readonly Color Shade = new(0, 0, 0, 160);
}
