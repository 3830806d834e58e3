using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>"Drag to shoot": a cartoon hand, index finger pointing up, under a dotted arc that ends in an arrow.</summary>
internal static class DragHintPainter
{
    private const int Size = 256;

    public static Picture Paint()
    {
        using var c = new Canvas(Size, Size);
        DottedArc(c);
        Hand(c, 150, 150);
        return c.ToPicture("drag-hint");
    }

    private static void DottedArc(Canvas c)
    {
        const float cx = 150, cy = 150, r = 96;
        const float start = MathF.PI * 1.02f, end = MathF.PI * 1.62f;
        const int dots = 9;
        Shape? all = null;
        for (int i = 0; i < dots; i++)
        {
            float a = start + (end - start) * i / (dots - 1);
            var dot = new Circle(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a), 4.5f + i * 0.35f);
            all = all == null ? dot : all.Union(dot);
        }
        float ea = end + 0.14f;
        float hx = cx + r * MathF.Cos(ea), hy = cy + r * MathF.Sin(ea);
        float tx = -MathF.Sin(ea), ty = MathF.Cos(ea);
        float nx = MathF.Cos(ea), ny = MathF.Sin(ea);
        var head = new Polygon((hx - tx * 16, hy - ty * 16), (hx + nx * 11, hy + ny * 11), (hx - nx * 11, hy - ny * 11));
        Shape arc = all!.Union(head.Grow(1.5f));
        c.Shadow(arc, 0, 2, 5, ColorF.Black.WithAlpha(0.35f));
        c.Fill(arc, ColorF.White);
    }

    /// <summary>The hand: a palm, three curled fingers, a thumb and a raised index finger whose tip is at (x, y − 60).</summary>
    private static void Hand(Canvas c, float x, float y)
    {
        Shape finger = new Segment(x, y - 58, x, y + 4, 19);
        Shape palm = new RoundedRect(x - 12, y - 4, 58, 62, 20);
        Shape curled = new Segment(x + 16, y + 4, x + 18, y + 14, 18)
            .Union(new Segment(x + 32, y + 8, x + 34, y + 18, 17))
            .Union(new Segment(x + 46, y + 14, x + 46, y + 24, 15));
        Shape thumb = new Segment(x - 6, y + 26, x - 22, y + 8, 17);
        Shape cuff = new RoundedRect(x - 6, y + 56, 50, 18, 6);
        Shape hand = finger.Union(palm).Union(curled).Union(thumb);
        c.Shadow(hand.Union(cuff), 3, 5, 9, ColorF.Black.WithAlpha(0.35f));
        c.Fill(hand.Grow(3), ColorF.Hex("#2a2a3a"));
        c.Fill(cuff.Grow(3), ColorF.Hex("#2a2a3a"));
        c.Fill(hand, LinearGradient.Vertical(y - 60, y + 60, (0f, ColorF.White), (1f, ColorF.Hex("#e2e6ee"))));
        c.Fill(cuff, ColorF.Hex("#5aa8ff"));
        // Creases between the curled fingers and a nail on the pointing one.
        ColorF crease = ColorF.Hex("#9aa0b0");
        c.Fill(new Segment(x + 24, y + 2, x + 25, y + 20, 1.8f).Union(new Segment(x + 40, y + 8, x + 40, y + 24, 1.8f)), crease);
        c.Fill(new RoundedRect(x - 5, y - 60, 10, 11, 4), ColorF.Hex("#eef0f6"));
        c.Fill(new RoundedRect(x - 5, y - 60, 10, 11, 4).Outline(1.4f), crease);
        // Touch ripple at the fingertip.
        c.Fill(new Circle(x, y - 62, 20).Outline(3), ColorF.White.WithAlpha(0.55f));
    }
}
