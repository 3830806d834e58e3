using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>
/// The settings' controls: a round knob for sliders and switches, and a switch's pill-shaped track (white, to
/// tint); and the keyboard's focus frame for every control.
/// </summary>
internal static class ControlPainter
{
    /// <summary>The focus frame's corners (kept when stretched) and its band's width, in its pixels.</summary>
    public const int FocusSlice = 40, FocusBand = 11;

    /// <summary>
    /// The keyboard's focus: a bright white band between two dark edges, with rounded corners, so it reads as a
    /// frame around any control on any ground by its shape and not only its colour, and is never taken for the
    /// gold frame that marks the item in use.
    /// </summary>
    public static Picture FocusFrame()
    {
        using var c = new Canvas(120, 120);
        var outer = new RoundedRect(1, 1, 118, 118, 40);
        var inner = new RoundedRect(1 + FocusBand, 1 + FocusBand, 118 - 2 * FocusBand, 118 - 2 * FocusBand, 40 - FocusBand);
        c.Fill(outer.Subtract(inner), ColorF.Hex("#070b18").WithAlpha(0.92f));
        var band = outer.Grow(-2.5f).Subtract(inner.Grow(2.5f));
        c.Fill(band, LinearGradient.Vertical(4, 116, (0f, ColorF.White), (1f, ColorF.Hex("#dce6ff"))));
        return c.ToPicture("focus-frame");
    }

    public static Picture Knob()
    {
        using var c = new Canvas(64, 64);
        var knob = new Circle(32, 31, 25);
        c.Shadow(knob, 0, 3, 5, ColorF.Black.WithAlpha(0.4f));
        c.Fill(knob, new LinearGradient(0, 6, 0, 56, (0f, ColorF.White), (1f, ColorF.Hex("#dfe4f0"))));
        return c.ToPicture("control-knob");
    }

    public static Picture Pill()
    {
        using var c = new Canvas(128, 64);
        c.Fill(new RoundedRect(2, 2, 124, 60, 30), ColorF.White);
        return c.ToPicture("control-pill");
    }
}
