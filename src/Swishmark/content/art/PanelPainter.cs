using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>The white, tintable backgrounds: panel, button, card, tip bubble and banner ribbon.</summary>
internal static class PanelPainter
{
    private static readonly ColorF Shade = ColorF.Hex("#c8ccd8");

    public static Picture Panel()
    {
        using var c = new Canvas(128, 128);
        var body = new RoundedRect(6, 4, 116, 118, 28);
        c.Shadow(body, 0, 3, 8, ColorF.Black.WithAlpha(0.3f));
        c.Fill(body, LinearGradient.Vertical(4, 122, (0f, ColorF.White), (1f, ColorF.Hex("#eef0f6"))));
        c.Fill(body.Grow(-3).Outline(2), ColorF.White.WithAlpha(0.9f));
        return c.ToPicture("panel");
    }

    public static Picture Button()
    {
        using var c = new Canvas(256, 96);
        var lip = new RoundedRect(4, 10, 248, 80, 40);
        var face = new RoundedRect(4, 4, 248, 78, 39);
        c.Shadow(lip, 0, 3, 6, ColorF.Black.WithAlpha(0.3f));
        c.Fill(lip, Shade.Darken(0.2f));
        c.Fill(face, LinearGradient.Vertical(4, 82, (0f, ColorF.White), (1f, ColorF.Hex("#e4e8f0"))));
        c.Fill(new RoundedRect(20, 10, 216, 28, 14), ColorF.White.WithAlpha(0.7f), 4);
        return c.ToPicture("button");
    }

    /// <summary>
    /// A referee's card, white-based for the tint: a darker rim (the card's edge once tinted), a lighter face
    /// inside it with a thin inner line, and a glossy sheen. The symbol and the name sit on top.
    /// </summary>
    public static Picture PenaltyCard()
    {
        using var c = new Canvas(144, 192);
        var card = new RoundedRect(12, 8, 120, 172, 14);
        c.Shadow(card, 3, 5, 10, ColorF.Black.WithAlpha(0.4f));
        c.Fill(card, ColorF.Hex("#a8a8a8"));
        var face = new RoundedRect(20, 16, 104, 156, 9);
        c.Fill(face, new LinearGradient(20, 16, 124, 172, (0f, ColorF.White), (1f, ColorF.Hex("#e2e2e2"))));
        c.Fill(face.Grow(-5).Outline(1.5f), ColorF.Black.WithAlpha(0.12f));
        using (c.ClipTo(face)) c.Fill(new Polygon((20, 16), (90, 16), (20, 110)), ColorF.White.WithAlpha(0.4f));
        c.Fill(card.Outline(2f), ColorF.Black.WithAlpha(0.35f));
        return c.ToPicture("penalty-card");
    }

    /// <summary>The yellow card's symbol: a caution mark in a ring, white with a dark edge so it reads on the tint.</summary>
    public static Picture CautionSymbol()
    {
        Shape ring = new Circle(48, 48, 36).Outline(9);
        Shape mark = new RoundedRect(42, 22, 12, 34, 6).Union(new Circle(48, 70, 7));
        return Symbol("card-caution", ring.Union(mark));
    }

    /// <summary>The red card's symbol: a cross in a ring, "off".</summary>
    public static Picture SendOffSymbol()
    {
        Shape ring = new Circle(48, 48, 36).Outline(9);
        Shape cross = new Segment(33, 33, 63, 63, 12).Union(new Segment(63, 33, 33, 63, 12));
        return Symbol("card-send-off", ring.Union(cross));
    }

    private static Picture Symbol(string name, Shape glyph)
    {
        using var c = new Canvas(96, 96);
        c.Fill(glyph.Grow(3), ColorF.Black.WithAlpha(0.45f));
        c.Fill(glyph, ColorF.White);
        return c.ToPicture(name);
    }

    /// <summary>
    /// The heads-up display's dark glass: an opaque navy body with a light rim, so a scoreboard or a pill reads on
    /// a bright gym wall and on a night arena alike. Not for tinting; corner inset <see cref="InterfaceArt.PanelInset"/>.
    /// </summary>
    public static Picture HudPanel()
    {
        using var c = new Canvas(128, 128);
        var body = new RoundedRect(4, 4, 120, 120, 26);
        c.Shadow(body, 0, 3, 6, ColorF.Black.WithAlpha(0.45f));
        c.Fill(body, LinearGradient.Vertical(4, 124, (0f, ColorF.Hex("#26324f")), (1f, ColorF.Hex("#141b2e"))));
        c.Fill(body.Grow(-1.5f).Outline(2.5f), ColorF.Hex("#9fb2dc").WithAlpha(0.75f));
        c.Fill(new RoundedRect(14, 9, 100, 3, 1.5f), ColorF.White.WithAlpha(0.18f));
        return c.ToPicture("hud-panel");
    }

    public static Picture TipBubble()
    {
        using var c = new Canvas(320, 160);
        Shape bubble = new RoundedRect(6, 6, 308, 122, 30).Union(new Polygon((48, 118), (96, 118), (40, 154)));
        c.Shadow(bubble, 0, 3, 8, ColorF.Black.WithAlpha(0.3f));
        c.Fill(bubble, ColorF.White);
        c.Fill(bubble.Grow(-1).Outline(2), Shade.WithAlpha(0.8f));
        return c.ToPicture("tip-bubble");
    }

    public static Picture Banner()
    {
        using var c = new Canvas(512, 128);
        ColorF back = ColorF.Hex("#b8bcc8"), fold = ColorF.Hex("#8a8e9a");
        // Tails behind the main band, with the darker fold triangles where they tuck under.
        c.Fill(new Polygon((4, 40), (96, 40), (96, 112), (4, 112), (30, 76)), back);
        c.Fill(new Polygon((508, 40), (416, 40), (416, 112), (508, 112), (482, 76)), back);
        c.Fill(new Polygon((70, 96), (96, 96), (96, 112)), fold);
        c.Fill(new Polygon((442, 96), (416, 96), (416, 112)), fold);
        var band = new RoundedRect(70, 16, 372, 80, 6);
        c.Shadow(band, 0, 4, 8, ColorF.Black.WithAlpha(0.3f));
        c.Fill(band, LinearGradient.Vertical(16, 96, (0f, ColorF.White), (0.55f, ColorF.Hex("#f2f2f6")), (1f, ColorF.Hex("#d4d8e0"))));
        c.Fill(new RoundedRect(70, 22, 372, 3, 1), ColorF.White.WithAlpha(0.8f));
        c.Fill(new RoundedRect(70, 86, 372, 3, 1), fold.WithAlpha(0.4f));
        return c.ToPicture("banner");
    }
}
