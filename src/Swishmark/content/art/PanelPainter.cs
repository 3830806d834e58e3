using Swishmark.Platform.Drawing;
using Swishmark.Platform.Gen;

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

    public static Picture PenaltyCard()
    {
        using var c = new Canvas(96, 128);
        var card = new RoundedRect(10, 6, 76, 112, 9);
        c.Shadow(card, 3, 4, 8, ColorF.Black.WithAlpha(0.35f));
        c.Fill(card, new LinearGradient(10, 6, 86, 118, (0f, ColorF.White), (1f, ColorF.Hex("#dcdcdc"))));
        // A diagonal sheen says "glossy card" once the game tints it.
        using (c.ClipTo(card)) c.Fill(new Polygon((10, 6), (60, 6), (10, 70)), ColorF.White.WithAlpha(0.45f));
        c.Fill(card.Outline(1.5f), ColorF.Black.WithAlpha(0.18f));
        return c.ToPicture("penalty-card");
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
