using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>The nineteen ball skins, by skin id, and the colour of each one's scoring burst.</summary>
internal static class BallSkinPainter
{
    public const int Count = 19;

    private static readonly (string Name, ColorF Burst, Action<BallPainter> Paint)[] Recipes =
    [
        ("classic", ColorF.Hex("#ff8a2a"), Classic),
        ("lucky", ColorF.Hex("#4fdc6a"), Lucky),
        ("gold", ColorF.Hex("#ffd23a"), Gold),
        ("retro", ColorF.Hex("#e8403c"), Retro),
        ("camo", ColorF.Hex("#8fa65a"), Camo),
        ("fame-star", ColorF.Hex("#b46cff"), FameStar),
        ("galaxy", ColorF.Hex("#7c6bff"), Galaxy),
        ("fame-crown", ColorF.Hex("#dfe6f0"), FameCrown),
        ("watermelon", ColorF.Hex("#ff5a78"), Watermelon),
        ("tennis", ColorF.Hex("#d9f04a"), Tennis),
        ("neon", ColorF.Hex("#39ff9c"), Neon),
        ("ice", ColorF.Hex("#9fe6ff"), Ice),
        ("lava", ColorF.Hex("#ff6a1a"), Lava),
        ("bubblegum", ColorF.Hex("#ff8fd0"), Bubblegum),
        ("soccer", ColorF.Hex("#f4f4f4"), Soccer),
        ("beach", ColorF.Hex("#3aa8ff"), Beach),
        ("power", ColorF.Hex("#ff2f2f"), Power),
        ("eight", ColorF.Hex("#5a6cff"), Eight),
        ("rainbow", ColorF.Hex("#ffe14a"), Rainbow),
    ];

    public static Picture[] BuildAll()
    {
        var balls = new Picture[Count];
        for (int id = 0; id < Count; id++) balls[id] = Build(id);
        return balls;
    }

    /// <summary>The ball picture of one skin id.</summary>
    public static Picture Build(int id)
    {
        var painter = new BallPainter(ColorF.Black, BallPainter.SkinPixels);
        Recipes[id].Paint(painter);
        return painter.ToPicture("ball-" + Recipes[id].Name);
    }

    public static ColorF[] BurstColors()
    {
        var colours = new ColorF[Count];
        for (int id = 0; id < Count; id++) colours[id] = Recipes[id].Burst;
        return colours;
    }

    private static Brush Sphere(ColorF light, ColorF dark) =>
        new RadialGradient(BallPainter.X(-0.35f), BallPainter.Y(-0.4f), BallPainter.Len(1.5f), (0f, light), (1f, dark));

    private static Brush Grain(ColorF color, uint seed, float amount)
    {
        var noise = new ValueNoise(seed);
        return new PatternBrush((x, y) => color.Darken((noise.At(x * 0.9f, y * 0.9f) - 0.5f) * amount));
    }

    private static void Classic(BallPainter b)
    {
        b.PaintAll(Sphere(ColorF.Hex("#ff9a3c"), ColorF.Hex("#d4541a")));
        b.PaintAll(Grain(ColorF.Hex("#e8742a"), 11, 0.5f), 0.25f);
        b.Seams(ColorF.Hex("#3a1a0c"));
        b.Finish();
    }

    private static void Lucky(BallPainter b)
    {
        b.PaintAll(Sphere(ColorF.Hex("#5fe07a"), ColorF.Hex("#168a3a")));
        b.Seams(ColorF.Hex("#0c4a22"), 2.2f);
        ColorF leaf = ColorF.Hex("#eaffd8");
        Shape clover = b.CircleAt(-0.2f, -0.2f, 0.22f).Union(b.CircleAt(0.2f, -0.2f, 0.22f))
            .Union(b.CircleAt(-0.2f, 0.2f, 0.22f)).Union(b.CircleAt(0.2f, 0.2f, 0.22f))
            .Union(new Segment(BallPainter.X(0.05f), BallPainter.Y(0.1f), BallPainter.X(0.32f), BallPainter.Y(0.62f), 4.5f));
        b.Paint(clover.Grow(2.5f), ColorF.Hex("#0c4a22"));
        b.Paint(clover, leaf);
        b.Paint(new Segment(BallPainter.X(-0.34f), BallPainter.Y(0), BallPainter.X(0.34f), BallPainter.Y(0), 1.6f)
            .Union(new Segment(BallPainter.X(0), BallPainter.Y(-0.34f), BallPainter.X(0), BallPainter.Y(0.34f), 1.6f)), ColorF.Hex("#8fd88a"));
        b.Finish();
    }

    private static void Gold(BallPainter b)
    {
        b.PaintAll(new LinearGradient(BallPainter.X(-1), BallPainter.Y(-1), BallPainter.X(1), BallPainter.Y(1),
            (0f, ColorF.Hex("#fff3a8")), (0.35f, ColorF.Hex("#ffd23a")), (0.6f, ColorF.Hex("#c8901a")), (0.8f, ColorF.Hex("#ffdc5a")), (1f, ColorF.Hex("#8a5a10"))));
        b.Seams(ColorF.Hex("#7a4a08"));
        b.Finish(0.35f, 0.8f, ColorF.Hex("#5a3a08").WithAlpha(0.7f));
        Sparkle(b, 0.42f, -0.3f, 0.22f);
        Sparkle(b, -0.45f, 0.4f, 0.14f);
    }

    private static void Retro(BallPainter b)
    {
        // Red, white and blue panels split by two seam curves, like an old exhibition ball.
        b.PaintAll(ColorF.Hex("#f2f2f2"));
        b.Paint(b.SideCurve(-1), ColorF.Hex("#d8332f"));
        b.Paint(b.SideCurve(1), ColorF.Hex("#2450c8"));
        b.Seams(ColorF.Hex("#1a1a2a"), 2.2f);
        b.Finish();
    }

    private static void Camo(BallPainter b)
    {
        var noise = new ValueNoise(404);
        ColorF[] greens = [ColorF.Hex("#6b7a3a"), ColorF.Hex("#3f4a22"), ColorF.Hex("#9a8a5a"), ColorF.Hex("#2a2a1a")];
        b.PaintAll(new PatternBrush((x, y) =>
        {
            float n = noise.Fractal(x / 14f, y / 14f, 2);
            return greens[n < 0.38f ? 0 : n < 0.52f ? 1 : n < 0.64f ? 2 : 3];
        }));
        b.Seams(ColorF.Hex("#1a1a10"), 2.2f);
        b.Finish();
    }

    private static void FameStar(BallPainter b)
    {
        b.PaintAll(Sphere(ColorF.Hex("#b77cff"), ColorF.Hex("#4a1a9a")));
        b.Seams(ColorF.Hex("#2a0a5a"), 2.2f);
        Shape star = Polygon.Star(BallPainter.X(0), BallPainter.Y(0.02f), BallPainter.Len(0.5f), BallPainter.Len(0.21f), 5);
        b.Paint(star.Grow(3), ColorF.Hex("#2a0a5a"));
        b.Paint(star, new LinearGradient(0, BallPainter.Y(-0.5f), 0, BallPainter.Y(0.45f), (0f, ColorF.Hex("#fff6b0")), (1f, ColorF.Hex("#ffb21a"))));
        b.Finish();
    }

    private static void Galaxy(BallPainter b)
    {
        var noise = new ValueNoise(66);
        ColorF night = ColorF.Hex("#0c0a2a"), violet = ColorF.Hex("#5a2aa8"), teal = ColorF.Hex("#2aa8d8");
        b.PaintAll(new PatternBrush((x, y) =>
        {
            float n = noise.Fractal(x / 18f, y / 18f, 3);
            float m = noise.Fractal(x / 9f + 40, y / 9f, 2);
            var c = ColorF.Lerp(night, violet, MathF.Max(0, n - 0.35f) * 2.2f);
            return ColorF.Lerp(c, teal, MathF.Max(0, m - 0.62f) * 2.5f);
        }));
        var random = new SeededRandom(6);
        for (int i = 0; i < 26; i++)
        {
            float u = random.Signed(), v = random.Signed(), r = random.Range(0.4f, 1.3f);
            b.Paint(new Circle(BallPainter.X(u), BallPainter.Y(v), r), ColorF.White.WithAlpha(random.Range(0.6f, 1f)));
        }
        Sparkle(b, 0.3f, 0.25f, 0.16f);
        b.Finish(0.55f, 0.35f);
    }

    private static void FameCrown(BallPainter b)
    {
        b.PaintAll(new LinearGradient(BallPainter.X(-1), BallPainter.Y(-1), BallPainter.X(1), BallPainter.Y(1),
            (0f, ColorF.Hex("#ffffff")), (0.4f, ColorF.Hex("#c8d0dc")), (0.65f, ColorF.Hex("#8a94a4")), (0.85f, ColorF.Hex("#d8dee8")), (1f, ColorF.Hex("#5a6272"))));
        b.Seams(ColorF.Hex("#4a5262"), 2.2f);
        float y0 = BallPainter.Y(0.28f), top = BallPainter.Y(-0.42f);
        Shape crown = new Polygon(
            (BallPainter.X(-0.5f), y0), (BallPainter.X(-0.56f), top), (BallPainter.X(-0.26f), BallPainter.Y(-0.08f)),
            (BallPainter.X(0f), BallPainter.Y(-0.52f)), (BallPainter.X(0.26f), BallPainter.Y(-0.08f)),
            (BallPainter.X(0.56f), top), (BallPainter.X(0.5f), y0));
        b.Paint(crown.Grow(3), ColorF.Hex("#3a2a08"));
        b.Paint(crown, new LinearGradient(0, top, 0, y0, (0f, ColorF.Hex("#fff1a0")), (1f, ColorF.Hex("#e8a818"))));
        b.Paint(new RoundedRect(BallPainter.X(-0.5f), y0 - 5, BallPainter.Len(1f), 5, 1), ColorF.Hex("#c07a10"));
        b.Paint(b.CircleAt(0, -0.02f, 0.07f), ColorF.Hex("#e8304a"));
        b.Finish(0.35f, 0.75f);
    }

    private static void Watermelon(BallPainter b)
    {
        b.PaintAll(Sphere(ColorF.Hex("#ff7a8a"), ColorF.Hex("#d8284a")));
        b.Paint(b.Body.Outline(16), ColorF.Hex("#f4ffe0"));
        b.Paint(b.Body.Outline(9), ColorF.Hex("#2a8a3a"));
        var random = new SeededRandom(8);
        for (int i = 0; i < 11; i++)
        {
            float a = random.Range(0, MathF.Tau), r = MathF.Sqrt(random.NextFloat()) * 0.62f;
            float u = r * MathF.Cos(a), v = r * MathF.Sin(a);
            b.Paint(new Ellipse(BallPainter.X(u), BallPainter.Y(v), 2.2f, 3.6f, a), ColorF.Hex("#1a0a0a"));
        }
        b.Finish(0.4f);
    }

    private static void Tennis(BallPainter b)
    {
        b.PaintAll(Sphere(ColorF.Hex("#e8ff6a"), ColorF.Hex("#a8c81a")));
        b.PaintAll(Grain(ColorF.Hex("#d8f04a"), 9, 0.6f), 0.5f);
        Shape seam = b.CircleAt(-1.25f, -0.1f, 0.95f).Outline(4.5f).Union(b.CircleAt(1.25f, 0.1f, 0.95f).Outline(4.5f));
        b.Paint(seam, ColorF.Hex("#fbfbf0"));
        b.Finish(0.45f, 0.3f);
    }

    private static void Neon(BallPainter b)
    {
        b.PaintAll(Sphere(ColorF.Hex("#2a2a3a"), ColorF.Hex("#08080e")));
        using (b.Canvas.ClipTo(b.Body))
        {
            var glow = ColorF.Hex("#39ff9c");
            Shape seams = b.SeamLines(2.4f);
            b.Canvas.Glow(seams, 7, glow.WithAlpha(0.55f));
            b.Canvas.Fill(seams, ColorF.Hex("#c8ffe4"));
            Shape ring = b.Body.Grow(-5).Outline(2);
            b.Canvas.Glow(ring, 6, ColorF.Hex("#ff3ad8").WithAlpha(0.6f));
            b.Canvas.Fill(ring, ColorF.Hex("#ffc0f4"));
        }
        b.Finish(0.3f, 0.3f);
    }

    private static void Ice(BallPainter b)
    {
        b.PaintAll(Sphere(ColorF.Hex("#e8faff"), ColorF.Hex("#5ab8e8")));
        var random = new SeededRandom(11);
        for (int i = 0; i < 9; i++)
        {
            float u = random.Signed() * 0.8f, v = random.Signed() * 0.8f;
            var facet = Polygon.Regular(BallPainter.X(u), BallPainter.Y(v), BallPainter.Len(random.Range(0.18f, 0.34f)), random.NextInt(2) + 5, random.Range(0, 3));
            b.Paint(facet, ColorF.White.WithAlpha(random.Range(0.15f, 0.4f)));
            b.Paint(facet.Outline(1.2f), ColorF.Hex("#ffffff").WithAlpha(0.6f));
        }
        b.Seams(ColorF.Hex("#3a8ac8").WithAlpha(0.8f), 2f);
        Sparkle(b, -0.2f, 0.45f, 0.16f);
        b.Finish(0.3f, 0.8f, ColorF.Hex("#1a4a7a").WithAlpha(0.6f));
    }

    private static void Lava(BallPainter b)
    {
        var noise = new ValueNoise(1212);
        ColorF rockDark = ColorF.Hex("#2a1410"), rockLight = ColorF.Hex("#4a2418"), hot = ColorF.Hex("#ff4a0a"), white = ColorF.Hex("#ffe06a");
        b.PaintAll(new PatternBrush((x, y) =>
        {
            // Thin bright cracks where the noise crosses its middle value, dark rock elsewhere.
            float n = noise.Fractal(x / 16f, y / 16f, 3);
            float crack = Math.Clamp(1f - MathF.Abs(n - 0.5f) * 14f, 0f, 1f);
            var rock = ColorF.Lerp(rockDark, rockLight, noise.At(x / 5f, y / 5f));
            return ColorF.Lerp(rock, ColorF.Lerp(hot, white, crack * crack), crack);
        }));
        b.Canvas.Glow(b.Body.Grow(-4).Outline(1), 8, ColorF.Hex("#ff5a10").WithAlpha(0.25f));
        b.Finish(0.45f, 0.25f);
    }

    private static void Bubblegum(BallPainter b)
    {
        b.PaintAll(Sphere(ColorF.Hex("#ffb8e0"), ColorF.Hex("#e8509a")));
        for (int row = -3; row <= 3; row++)
            for (int col = -3; col <= 3; col++)
            {
                float u = col * 0.34f + (row % 2 == 0 ? 0 : 0.17f), v = row * 0.3f;
                b.Paint(b.CircleAt(u, v, 0.09f), ColorF.Hex("#ffffff").WithAlpha(0.9f));
            }
        b.Finish(0.4f, 0.6f);
    }

    private static void Soccer(BallPainter b)
    {
        b.PaintAll(Sphere(ColorF.Hex("#ffffff"), ColorF.Hex("#b8c0c8")));
        ColorF patch = ColorF.Hex("#1e1e24");
        b.Paint(Polygon.Regular(BallPainter.X(0), BallPainter.Y(0), BallPainter.Len(0.3f), 5), patch);
        for (int i = 0; i < 5; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.Tau / 5 + MathF.PI / 5;
            float u = 0.86f * MathF.Cos(a), v = 0.86f * MathF.Sin(a);
            b.Paint(Polygon.Regular(BallPainter.X(u), BallPainter.Y(v), BallPainter.Len(0.3f), 5, a), patch);
            float cu = 0.3f * MathF.Cos(a), cv = 0.3f * MathF.Sin(a);
            b.Paint(new Segment(BallPainter.X(cu), BallPainter.Y(cv), BallPainter.X(u * 0.7f), BallPainter.Y(v * 0.7f), 1.4f), ColorF.Hex("#6a6a74"));
        }
        b.Finish(0.5f, 0.5f);
    }

    private static void Beach(BallPainter b)
    {
        ColorF[] bands = [ColorF.Hex("#ff4a3a"), ColorF.Hex("#ffffff"), ColorF.Hex("#ffd23a"), ColorF.Hex("#ffffff"), ColorF.Hex("#2a8aff"), ColorF.Hex("#ffffff")];
        float poleU = -0.15f, poleV = -0.35f;
        b.PaintAll(new PatternBrush((x, y) =>
        {
            var (u, v) = BallPainter.Unit(x, y);
            float a = MathF.Atan2(v - poleV, u - poleU) + MathF.PI;
            return bands[(int)(a / MathF.Tau * bands.Length) % bands.Length];
        }));
        b.Paint(b.CircleAt(poleU, poleV, 0.12f), ColorF.Hex("#f4f4f4"));
        b.Paint(b.CircleAt(poleU, poleV, 0.12f).Outline(1.4f), ColorF.Hex("#a0a0a0"));
        b.Finish(0.45f, 0.6f);
    }

    private static void Power(BallPainter b)
    {
        b.PaintAll(Sphere(ColorF.Hex("#ff5a4a"), ColorF.Hex("#a8100e")));
        b.Seams(ColorF.Hex("#5a0806"), 2.2f);
        Shape bolt = new Polygon(
            (BallPainter.X(0.12f), BallPainter.Y(-0.66f)), (BallPainter.X(-0.36f), BallPainter.Y(0.08f)),
            (BallPainter.X(-0.04f), BallPainter.Y(0.08f)), (BallPainter.X(-0.16f), BallPainter.Y(0.66f)),
            (BallPainter.X(0.36f), BallPainter.Y(-0.12f)), (BallPainter.X(0.04f), BallPainter.Y(-0.12f)));
        b.Canvas.Glow(bolt, 9, ColorF.Hex("#ffdc3a").WithAlpha(0.6f));
        b.Paint(bolt.Grow(2), ColorF.Hex("#5a0806"));
        b.Paint(bolt, new LinearGradient(0, BallPainter.Y(-0.6f), 0, BallPainter.Y(0.6f), (0f, ColorF.Hex("#fffbd0")), (1f, ColorF.Hex("#ffc21a"))));
        b.Finish();
    }

    private static void Eight(BallPainter b)
    {
        b.PaintAll(Sphere(ColorF.Hex("#3a3a48"), ColorF.Hex("#08080c")));
        b.Paint(b.CircleAt(-0.08f, -0.08f, 0.42f), ColorF.Hex("#f8f8f4"));
        ColorF ink = ColorF.Hex("#101014");
        b.Paint(b.CircleAt(-0.08f, -0.21f, 0.11f).Outline(4.2f).Union(b.CircleAt(-0.08f, 0.08f, 0.145f).Outline(4.6f)), ink);
        b.Finish(0.35f, 0.8f);
    }

    private static void Rainbow(BallPainter b)
    {
        b.PaintAll(new PatternBrush((x, y) =>
        {
            var (u, v) = BallPainter.Unit(x, y);
            float r = MathF.Sqrt(u * u + v * v);
            float hue = MathF.Atan2(v, u) * 57.3f + r * 160f;
            return ColorF.Hsv(hue, 0.62f, 1f);
        }));
        b.Seams(ColorF.White.WithAlpha(0.85f), 2.2f);
        b.Finish(0.45f, 0.5f);
    }

    private static void Sparkle(BallPainter b, float u, float v, float size)
    {
        var star = Polygon.Star(BallPainter.X(u), BallPainter.Y(v), BallPainter.Len(size), BallPainter.Len(size * 0.22f), 4);
        b.Canvas.Glow(star, 5, ColorF.White.WithAlpha(0.5f));
        b.Canvas.Fill(star, ColorF.White);
    }
}
