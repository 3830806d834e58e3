using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>Court 2: a beach at sunset: warm sky, a low sun over the sea, palm silhouettes, a boardwalk deck underfoot.</summary>
internal static class BeachCourt
{
    private const int Horizon = 980, Shore = 1090;

    public static Canvas Paint()
    {
        var c = CourtFrame.CreateCanvas();
        c.FillAll(LinearGradient.Vertical(0, Horizon,
            (0f, ColorF.Hex("#4a3a9a")), (0.4f, ColorF.Hex("#b85a9a")), (0.7f, ColorF.Hex("#ff8a6a")), (0.9f, ColorF.Hex("#ffbe6a")), (1f, ColorF.Hex("#ffe29a"))));
        Clouds(c);
        Sun(c, 250);
        Sea(c, 250);
        Birds(c);
        Palm(c, 30, CourtFrame.FloorTop + 6, 1f, -1);
        Palm(c, 700, CourtFrame.FloorTop + 6, 0.72f, 1);
        Deck(c);
        CourtFrame.FloorEdge(c, ColorF.Hex("#fff0d8"), ColorF.Hex("#3a1a10").WithAlpha(0.45f));
        CourtFrame.SideShade(c, 0.18f);
        return c;
    }

    private static void Clouds(Canvas c)
    {
        (float X, float Y, float W)[] clouds = [(130, 300, 150), (560, 220, 120), (420, 640, 170), (90, 760, 110)];
        foreach (var (x, y, w) in clouds)
        {
            ColorF body = ColorF.Hex("#ffb0a8").WithAlpha(0.55f);
            c.Fill(new Ellipse(x, y, w, w * 0.16f), body, 18);
            c.Fill(new Ellipse(x - w * 0.2f, y - w * 0.1f, w * 0.45f, w * 0.14f), ColorF.Hex("#ffd8c8").WithAlpha(0.5f), 14);
        }
    }

    private static void Sun(Canvas c, float x)
    {
        c.Fill(new Circle(x, Horizon, 160), ColorF.Hex("#ffd27a").WithAlpha(0.35f), 240, BlendMode.Add);
        var sun = new Circle(x, Horizon - 10, 90);
        using (c.ClipTo(new RoundedRect(-2, -2, CourtFrame.Width + 4, Horizon + 2, 0)))
        {
            c.Fill(sun, LinearGradient.Vertical(Horizon - 100, Horizon, (0f, ColorF.Hex("#fff6c8")), (1f, ColorF.Hex("#ffb04a"))));
            // Horizontal gaps low on the sun, like heat shimmer on the water's edge.
            using (c.ClipTo(sun))
            {
                for (int i = 0; i < 4; i++)
                {
                    float y = Horizon - 44 + i * 11;
                    c.Fill(new RoundedRect(x - 100, y, 200, 2 + i, 0), ColorF.Hex("#ff9a6a").WithAlpha(0.8f));
                }
            }
        }
    }

    private static void Sea(Canvas c, float sunX)
    {
        c.Fill(CourtFrame.Band(Horizon, Shore), LinearGradient.Vertical(Horizon, Shore,
            (0f, ColorF.Hex("#6a4a9a")), (0.5f, ColorF.Hex("#3a4a8a")), (1f, ColorF.Hex("#2a6a9a"))));
        var random = new SeededRandom(2002);
        for (int i = 0; i < 70; i++)
        {
            float y = random.Range(Horizon + 3, Shore - 6);
            float spread = 30 + (y - Horizon) * 0.9f;
            float x = sunX + random.Signed() * spread;
            float len = random.Range(8, 26) * (0.5f + (y - Horizon) / (Shore - Horizon));
            c.Fill(new Segment(x - len, y, x + len, y, 2f), ColorF.Hex("#ffe0a0").WithAlpha(random.Range(0.35f, 0.8f)));
        }
        c.Fill(CourtFrame.Band(Horizon, Horizon + 2), ColorF.Hex("#ffd8a0").WithAlpha(0.6f));
        // Foam where the water meets the sand.
        c.Fill(new Polyline(5, Wave(Shore - 4)), ColorF.White.WithAlpha(0.7f));
        c.Fill(CourtFrame.Band(Shore, CourtFrame.FloorTop), LinearGradient.Vertical(Shore, CourtFrame.FloorTop,
            (0f, ColorF.Hex("#c89a6a")), (1f, ColorF.Hex("#e8b87a"))));
    }

    private static (float, float)[] Wave(float y)
    {
        var points = new (float, float)[25];
        for (int i = 0; i < points.Length; i++)
        {
            float x = -10 + i * 31f;
            points[i] = (x, y + MathF.Sin(i * 1.3f) * 3f);
        }
        return points;
    }

    private static void Birds(Canvas c)
    {
        (float X, float Y, float S)[] birds = [(470, 420, 9), (505, 440, 7), (440, 452, 6)];
        foreach (var (x, y, s) in birds)
        {
            c.Fill(new Arc(x - s, y, s, MathF.PI * 1.15f, MathF.PI * 0.7f, 2f), ColorF.Hex("#4a2a5a").WithAlpha(0.8f));
            c.Fill(new Arc(x + s, y, s, MathF.PI * 1.15f, MathF.PI * 0.7f, 2f), ColorF.Hex("#4a2a5a").WithAlpha(0.8f));
        }
    }

    /// <summary>A palm silhouette leaning towards <paramref name="lean"/> (−1 left, +1 right) from its foot.</summary>
    private static void Palm(Canvas c, float footX, float footY, float scale, int lean)
    {
        ColorF shade = ColorF.Hex("#2a1638");
        float h = 560 * scale;
        var trunk = new (float, float)[13];
        for (int i = 0; i < trunk.Length; i++)
        {
            float t = i / 12f;
            trunk[i] = (footX - lean * 70 * scale * t * t, footY - h * t);
        }
        for (int i = 0; i < trunk.Length - 1; i++)
        {
            float w = (20 - i) * scale;
            c.Fill(new Segment(trunk[i].Item1, trunk[i].Item2, trunk[i + 1].Item1, trunk[i + 1].Item2, w), shade);
        }
        var (tx, ty) = trunk[^1];
        float[] angles = [-2.9f, -2.4f, -1.9f, -1.25f, -0.7f, -0.25f, 0.2f];
        foreach (float a in angles)
        {
            float len = 170 * scale;
            var frond = new (float, float)[9];
            for (int i = 0; i < frond.Length; i++)
            {
                float t = i / 8f;
                float droop = t * t * 90 * scale;
                frond[i] = (tx + MathF.Cos(a) * len * t, ty + MathF.Sin(a) * len * t + droop);
            }
            for (int i = 0; i < frond.Length - 1; i++)
            {
                float w = 16 * scale * (1 - i / 8f) + 2;
                c.Fill(new Segment(frond[i].Item1, frond[i].Item2, frond[i + 1].Item1, frond[i + 1].Item2, w), shade);
            }
        }
        c.Fill(new Circle(tx, ty + 6, 14 * scale), shade);
    }

    /// <summary>Sun-bleached boardwalk planks running along the shore, their gaps dark, warmed by the sunset.</summary>
    private static void Deck(Canvas c)
    {
        var grain = new ValueNoise(303);
        const float top = CourtFrame.FloorTop;
        ColorF weathered = ColorF.Hex("#9a6a52"), sunlit = ColorF.Hex("#d8a078");
        c.Fill(CourtFrame.Band(top, CourtFrame.Height), new PatternBrush((x, y) =>
        {
            float depth = (y - top) / CourtFrame.FloorDepth;
            float across = MathF.Sqrt(depth) * 5f;
            float plank = MathF.Floor(across);
            float tone = grain.At(plank * 4.3f, x / 90f) * 0.6f + grain.Fractal(x / 30f, y / 3f + plank * 7f, 2) * 0.4f;
            var wood = ColorF.Lerp(weathered, sunlit, tone);
            float gap = across - plank;
            if (gap < 0.06f) wood = wood.Darken(0.55f);
            float nail = (x + plank * 53f) % 240f;
            if (gap > 0.4f && gap < 0.6f && nail > 0 && nail < 3) wood = wood.Darken(0.3f);
            return wood.Darken(0.25f * (1f - depth));
        }));
        c.Fill(new Ellipse(250, top + 40, 110, 36), ColorF.Hex("#ffc27a").WithAlpha(0.25f), 60, BlendMode.Add);
    }
}
