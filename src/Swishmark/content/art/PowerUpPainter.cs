using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

internal static class PowerUpPainter
{
    /// <summary>Pixels across (about 87 per world unit).</summary>
    public const int Size = 96;

    private const float Mid = Size / 2f;

    public static PowerUpArt Build() => new()
    {
        BonusStar = BonusStar(),
        Freezer = Freezer(),
        BasketChangerOne = ChangerSwirl(),
        BasketChangerTwo = ChangerSwap(),
    };

    private static Picture BonusStar()
    {
        using var c = new Canvas(Size, Size);
        c.Fill(new Circle(Mid, Mid, 30), ColorF.Hex("#ffd23a").WithAlpha(0.55f), 34);
        Shape rounded = Polygon.Star(Mid, Mid + 2, 36, 15.5f, 5).Grow(2.5f);
        c.Fill(rounded.Offset(0, 2.5f), ColorF.Hex("#8a4a00").WithAlpha(0.6f), 4);
        c.Fill(rounded.Grow(1.5f), ColorF.Hex("#b86a00"));
        c.Fill(rounded, new LinearGradient(0, Mid - 34, 0, Mid + 30, (0f, ColorF.Hex("#fffbd0")), (0.45f, ColorF.Hex("#ffd83a")), (1f, ColorF.Hex("#ff9a0a"))));
        // The facets: light on the upper-left halves of the points.
        var facets = Polygon.Star(Mid, Mid + 2, 22, 9, 5);
        c.Fill(facets, ColorF.White.WithAlpha(0.25f));
        c.Fill(new Ellipse(Mid - 9, Mid - 9, 8, 4.5f, -0.6f), ColorF.White.WithAlpha(0.75f), 5);
        Twinkle(c, Mid + 30, Mid - 30, 7);
        Twinkle(c, Mid - 33, Mid + 22, 5);
        return c.ToPicture("powerup-star");
    }

    private static Picture Freezer()
    {
        using var c = new Canvas(Size, Size);
        c.Fill(new Circle(Mid, Mid, 32), ColorF.Hex("#7ad8ff").WithAlpha(0.5f), 30);
        c.Fill(new Circle(Mid, Mid, 34), new RadialGradient(Mid - 10, Mid - 12, 48,
            (0f, ColorF.Hex("#e8fbff").WithAlpha(0.95f)), (0.6f, ColorF.Hex("#7ad0f8").WithAlpha(0.9f)), (1f, ColorF.Hex("#2a7ac8").WithAlpha(0.95f))));
        c.Fill(new Circle(Mid, Mid, 34).Outline(2.5f), ColorF.Hex("#ffffff").WithAlpha(0.85f));
        Shape flake = Snowflake(Mid, Mid, 26, 3.6f);
        c.Fill(flake.Grow(2f), ColorF.Hex("#1a5a9a").WithAlpha(0.7f), 3);
        c.Fill(flake, ColorF.White);
        c.Fill(new Ellipse(Mid - 12, Mid - 17, 10, 5, -0.5f), ColorF.White.WithAlpha(0.55f), 6);
        return c.ToPicture("powerup-freezer");
    }

    /// <summary>Six arms, each with two pairs of side branches.</summary>
    internal static Shape Snowflake(float cx, float cy, float radius, float width)
    {
        Shape? flake = null;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3 - MathF.PI / 2;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            Shape arm = new Segment(cx, cy, cx + dx * radius, cy + dy * radius, width);
            foreach (float along in new[] { 0.45f, 0.72f })
            {
                float bx = cx + dx * radius * along, by = cy + dy * radius * along;
                float branch = radius * (along < 0.5f ? 0.34f : 0.24f);
                foreach (float turn in new[] { -0.9f, 0.9f })
                {
                    float ba = a + turn;
                    arm = arm.Union(new Segment(bx, by, bx + MathF.Cos(ba) * branch, by + MathF.Sin(ba) * branch, width * 0.8f));
                }
            }
            flake = flake == null ? arm : flake.Union(arm);
        }
        return flake!.Union(Polygon.Regular(cx, cy, width * 1.6f, 6));
    }

    private static Picture ChangerSwirl()
    {
        using var c = new Canvas(Size, Size);
        Disc(c, ColorF.Hex("#ff5a4a"), ColorF.Hex("#b01020"), ColorF.Hex("#ff3a3a"));
        // Two curved arrows chasing each other round the disc: "the basket goes somewhere else".
        for (int i = 0; i < 2; i++)
        {
            float start = i * MathF.PI + 0.35f;
            const float sweep = 2.2f, r = 21f;
            var arc = new Arc(Mid, Mid, r, start, sweep, 6.5f);
            float end = start + sweep;
            float ex = Mid + r * MathF.Cos(end), ey = Mid + r * MathF.Sin(end);
            float tx = -MathF.Sin(end), ty = MathF.Cos(end); // direction of travel
            float nx = MathF.Cos(end), ny = MathF.Sin(end);
            var head = new Polygon((ex + tx * 11, ey + ty * 11), (ex + nx * 9, ey + ny * 9), (ex - nx * 9, ey - ny * 9));
            Shape arrow = arc.Union(head);
            c.Fill(arrow.Offset(0, 2), ColorF.Hex("#5a0008").WithAlpha(0.55f), 3);
            c.Fill(arrow, ColorF.White);
        }
        c.Fill(new Circle(Mid, Mid, 5), ColorF.Hex("#ffe0d8"));
        Gloss(c);
        return c.ToPicture("powerup-changer-one");
    }

    private static Picture ChangerSwap()
    {
        using var c = new Canvas(Size, Size);
        Disc(c, ColorF.Hex("#9a6aff"), ColorF.Hex("#2a2aa8"), ColorF.Hex("#7a5aff"));
        Shape Arrow(float y, int direction)
        {
            float tip = Mid + direction * 24, tail = Mid - direction * 20;
            return new Segment(tail, y, tip - direction * 8, y, 6.5f)
                .Union(new Polygon((tip, y), (tip - direction * 13, y - 10), (tip - direction * 13, y + 10)));
        }
        Shape both = Arrow(Mid - 10, 1).Union(Arrow(Mid + 11, -1));
        c.Fill(both.Offset(0, 2), ColorF.Hex("#10084a").WithAlpha(0.55f), 3);
        c.Fill(both, new LinearGradient(0, Mid - 20, 0, Mid + 20, (0f, ColorF.White), (1f, ColorF.Hex("#d8e8ff"))));
        Gloss(c);
        return c.ToPicture("powerup-changer-two");
    }

    private static void Disc(Canvas c, ColorF light, ColorF dark, ColorF glow)
    {
        c.Fill(new Circle(Mid, Mid, 32), glow.WithAlpha(0.5f), 30);
        var disc = new Circle(Mid, Mid, 36);
        c.Fill(disc.Grow(1.5f), dark.Darken(0.45f));
        c.Fill(disc, new RadialGradient(Mid - 12, Mid - 14, 56, (0f, light.Lighten(0.25f)), (1f, dark)));
        c.Fill(disc.Grow(-3).Outline(2), ColorF.White.WithAlpha(0.35f));
    }

    private static void Gloss(Canvas c) =>
        c.Fill(new Ellipse(Mid - 11, Mid - 20, 14, 6, -0.35f), ColorF.White.WithAlpha(0.4f), 7);

    internal static void Twinkle(Canvas c, float x, float y, float size)
    {
        var star = Polygon.Star(x, y, size, size * 0.25f, 4);
        c.Glow(star, 5, ColorF.White.WithAlpha(0.6f));
        c.Fill(star, ColorF.White);
    }
}
