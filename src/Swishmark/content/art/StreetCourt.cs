using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>Court 1: a street court at dusk: violet-to-amber sky, city skyline with lit windows, a fence, asphalt.</summary>
internal static class StreetCourt
{
    private const int Horizon = 1010;

    public static Canvas Paint()
    {
        var c = CourtFrame.CreateCanvas();
        c.FillAll(LinearGradient.Vertical(0, Horizon,
            (0f, ColorF.Hex("#1c1c48")), (0.35f, ColorF.Hex("#3a2c6a")), (0.62f, ColorF.Hex("#8a4a7a")),
            (0.82f, ColorF.Hex("#e87a6a")), (1f, ColorF.Hex("#ffc27a"))));
        Stars(c);
        // Low enough to clear the scoreboard and its pills.
        c.Fill(new Circle(120, 262, 34).Subtract(new Circle(136, 252, 30)), ColorF.Hex("#fff4d8"));
        c.Glow(new Circle(120, 262, 30), 40, ColorF.Hex("#ffe8c0").WithAlpha(0.25f));
        Skyline(c, 760, ColorF.Hex("#5a3a72"), 0.25f, 41, windows: false);
        Skyline(c, 840, ColorF.Hex("#2a1e44"), 0.7f, 42, windows: true);
        Fence(c);
        StreetLamp(c, 70);
        Asphalt(c);
        CourtFrame.FloorEdge(c, ColorF.Hex("#a8a0b8"), ColorF.Black.WithAlpha(0.4f));
        CourtFrame.SideShade(c, 0.25f);
        return c;
    }

    private static void Stars(Canvas c)
    {
        var random = new SeededRandom(1001);
        for (int i = 0; i < 40; i++)
        {
            float x = random.Range(0, CourtFrame.Width), y = random.Range(0, 420);
            c.Fill(new Circle(x, y, random.Range(0.7f, 1.6f)), ColorF.White.WithAlpha(random.Range(0.4f, 0.9f)));
        }
    }

    /// <summary>A row of building silhouettes; the nearer row has a few lit windows.</summary>
    private static void Skyline(Canvas c, float baseTop, ColorF colour, float roofVariety, ulong seed, bool windows)
    {
        var random = new SeededRandom(seed);
        ColorF lit = ColorF.Hex("#ffd88a");
        float x = -10;
        while (x < CourtFrame.Width)
        {
            float w = random.Range(60, 120);
            float top = baseTop + random.Range(-120, 120) * roofVariety - (random.NextInt(5) == 0 ? 90 : 0);
            c.Fill(new RoundedRect(x, top, w + 1, Horizon - top + 2, 0), colour);
            if (random.NextInt(3) == 0) c.Fill(new RoundedRect(x + w * 0.3f, top - 26, 6, 28, 0), colour);
            if (windows)
            {
                for (float wy = top + 16; wy < Horizon - 20; wy += 24)
                    for (float wx = x + 10; wx < x + w - 14; wx += 18)
                        if (random.NextInt(6) == 0) c.Fill(new RoundedRect(wx, wy, 8, 11, 1), lit.WithAlpha(random.Range(0.45f, 0.9f)));
            }
            x += w;
        }
        c.Fill(CourtFrame.Band(Horizon - 30, Horizon + 2), LinearGradient.Vertical(Horizon - 30, Horizon, (0f, colour.WithAlpha(0f)), (1f, colour.Darken(0.3f))));
    }

    /// <summary>Chain-link: two sets of faint diagonals between posts, low enough to stay out of the shots.</summary>
    private static void Fence(Canvas c)
    {
        const float top = 930, bottom = CourtFrame.FloorTop;
        c.Fill(CourtFrame.Band(Horizon, bottom), LinearGradient.Vertical(Horizon, bottom, (0f, ColorF.Hex("#3a2e4a")), (1f, ColorF.Hex("#2a2236"))));
        // The wire mesh as one pattern: distance to the nearest diagonal of a 22-pixel diamond lattice.
        ColorF wire = ColorF.Hex("#c8c0d8");
        const float pitch = 22f;
        c.Fill(new RoundedRect(-2, top, CourtFrame.Width + 4, bottom - top, 0), new PatternBrush((x, y) =>
        {
            float a = (x + y) / pitch, b = (x - y) / pitch;
            float da = MathF.Abs(a - MathF.Round(a)), db = MathF.Abs(b - MathF.Round(b));
            float line = Math.Clamp(1.2f - MathF.Min(da, db) * pitch * 0.7071f, 0f, 1f);
            return wire.WithAlpha(0.2f * line);
        }));
        ColorF post = ColorF.Hex("#6a6478");
        c.Fill(new Segment(0, top, CourtFrame.Width, top, 4), post);
        for (float x = 40; x < CourtFrame.Width; x += 160) c.Fill(new RoundedRect(x - 3, top - 6, 6, bottom - top + 6, 2), post);
    }

    private static void StreetLamp(Canvas c, float x)
    {
        ColorF iron = ColorF.Hex("#1a1626");
        c.Fill(new RoundedRect(x - 4, 520, 8, CourtFrame.FloorTop - 520, 3), iron);
        c.Fill(new Arc(x + 30, 520, 30, MathF.PI, MathF.PI * 0.5f, 7), iron);
        c.Fill(new RoundedRect(x + 40, 512, 34, 12, 5), iron);
        c.Fill(new Ellipse(x + 57, 560, 140, 110), ColorF.Hex("#ffc87a").WithAlpha(0.35f), 160, BlendMode.Add);
        c.Fill(new Ellipse(x + 57, 526, 14, 5), ColorF.Hex("#fff2c8"));
    }

    private static void Asphalt(Canvas c)
    {
        var noise = new ValueNoise(77);
        const float top = CourtFrame.FloorTop;
        ColorF dark = ColorF.Hex("#2e2c36"), light = ColorF.Hex("#4a4654");
        c.Fill(CourtFrame.Band(top, CourtFrame.Height), new PatternBrush((x, y) =>
        {
            float grit = noise.At(x * 0.7f, y * 0.7f);
            float patch = noise.At(x / 60f + 9, y / 30f);
            var tone = ColorF.Lerp(dark, light, patch * 0.6f + grit * 0.4f);
            return grit > 0.86f ? tone.Lighten(0.12f) : tone;
        }));
        c.Fill(new RoundedRect(-4, top + 26, CourtFrame.Width + 8, 6, 0), ColorF.Hex("#ffd23a").WithAlpha(0.85f));
        c.Fill(new Polyline(2, (300, top + 60), (330, top + 74), (352, top + 70), (390, top + 96)), ColorF.Black.WithAlpha(0.35f));
        c.Fill(new Ellipse(127, top + 60, 90, 40), ColorF.Hex("#ffc87a").WithAlpha(0.18f), 60, BlendMode.Add);
    }
}
