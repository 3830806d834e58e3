using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>The settings' controls: a round knob for sliders and switches, and a switch's pill-shaped track (white, to tint).</summary>
internal static class ControlPainter
{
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
