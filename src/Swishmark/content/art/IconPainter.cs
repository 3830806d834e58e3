using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>White button glyphs on a transparent ground, with a soft shadow so they read on light tints too.</summary>
internal static class IconPainter
{
    private const int Size = 96;
    private const float Mid = Size / 2f;

    public static Picture Pause() => Glyph("icon-pause",
        new RoundedRect(26, 22, 16, 52, 5).Union(new RoundedRect(54, 22, 16, 52, 5)));

    public static Picture Play() => Glyph("icon-play",
        new Polygon((32, 20), (76, 48), (32, 76)).Grow(-3).Grow(3).Grow(4));

    public static Picture Retry()
    {
        const float r = 24;
        Shape arc = new Arc(Mid, Mid + 2, r, -MathF.PI * 0.35f, MathF.PI * 1.6f, 10);
        // Arrowhead at the arc's start, pointing on round the circle.
        float a = -MathF.PI * 0.35f;
        float ex = Mid + r * MathF.Cos(a), ey = Mid + 2 + r * MathF.Sin(a);
        float tx = MathF.Sin(a), ty = -MathF.Cos(a);
        float nx = MathF.Cos(a), ny = MathF.Sin(a);
        var head = new Polygon((ex + tx * 14, ey + ty * 14), (ex + nx * 13 - tx * 2, ey + ny * 13 - ty * 2), (ex - nx * 13 - tx * 2, ey - ny * 13 - ty * 2));
        return Glyph("icon-retry", arc.Union(head.Grow(1)));
    }

    public static Picture Home()
    {
        Shape roof = new Polygon((Mid, 16), (82, 46), (14, 46)).Grow(2);
        Shape house = roof.Union(new RoundedRect(24, 40, 48, 38, 4)).Union(new RoundedRect(60, 20, 9, 20, 2));
        Shape door = new RoundedRect(Mid - 8, 56, 16, 24, 3);
        return Glyph("icon-home", house.Subtract(door));
    }

    public static Picture Clock()
    {
        Shape face = new Circle(Mid, Mid + 3, 30).Outline(8);
        Shape hands = new Segment(Mid, Mid + 3, Mid, Mid - 15, 6).Union(new Segment(Mid, Mid + 3, Mid + 13, Mid + 10, 6));
        Shape knobs = new RoundedRect(Mid - 9, 6, 18, 8, 3).Union(new Segment(Mid + 24, 15, Mid + 29, 10, 6));
        return Glyph("icon-clock", face.Union(hands).Union(knobs));
    }

    /// <summary>A drop-down list's caret: a wide triangle pointing down.</summary>
    public static Picture Caret() => Glyph("icon-caret", new Polygon((16, 32), (80, 32), (Mid, 70)).Grow(-3).Grow(3));

    /// <summary>An arrow pointing up: the marker of a ball above the view.</summary>
    public static Picture Up() => Glyph("icon-up",
        new Polygon((Mid, 14), (84, 56), (60, 56), (60, 82), (36, 82), (36, 56), (12, 56)).Grow(-3).Grow(3));

    private static Picture Glyph(string name, Shape glyph)
    {
        using var c = new Canvas(Size, Size);
        c.Shadow(glyph, 0, 3, 6, ColorF.Black.WithAlpha(0.35f));
        c.Fill(glyph, ColorF.White);
        return c.ToPicture(name);
    }
}
