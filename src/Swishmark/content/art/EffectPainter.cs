using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

internal static class EffectPainter
{
    public static EffectArt Build() => new()
    {
        Dot = Dot(),
        Sparkle = Sparkle(),
        Smoke = Puff("smoke", ColorF.Hex("#e4e4e8"), ColorF.Hex("#8a8a94"), 5, flakes: false),
        SnowPuff = Puff("snow-puff", ColorF.Hex("#ffffff"), ColorF.Hex("#bfe6ff"), 7, flakes: true),
        RedPuff = Puff("red-puff", ColorF.Hex("#ff7a6a"), ColorF.Hex("#c81e1e"), 9, flakes: false),
        Confetti = Confetti(),
    };

    private static Picture Dot()
    {
        using var c = new Canvas(32, 32);
        c.Fill(new Circle(16, 16, 16), new RadialGradient(16, 16, 16,
            (0f, ColorF.White), (0.35f, ColorF.White.WithAlpha(0.85f)), (1f, ColorF.White.WithAlpha(0f))));
        return c.ToPicture("dot");
    }

    private static Picture Sparkle()
    {
        using var c = new Canvas(64, 64);
        c.Fill(new Circle(32, 32, 14), ColorF.White.WithAlpha(0.45f), 22);
        c.Fill(Polygon.Star(32, 32, 30, 5, 4), ColorF.White.WithAlpha(0.9f), 2);
        c.Fill(Polygon.Star(32, 32, 14, 3, 4, -MathF.PI / 4), ColorF.White.WithAlpha(0.7f), 2);
        c.Fill(new Circle(32, 32, 4.5f), ColorF.White, 3);
        return c.ToPicture("sparkle");
    }

    /// <summary>A cauliflower of soft circles, lit from above; the edge breaks up so the puff reads as vapour.</summary>
    private static Picture Puff(string name, ColorF light, ColorF shade, ulong seed, bool flakes)
    {
        using var c = new Canvas(64, 64);
        var random = new SeededRandom(seed);
        var blobs = new (float X, float Y, float R)[8];
        blobs[0] = (32, 34, 15);
        for (int i = 1; i < blobs.Length; i++)
        {
            float a = i * MathF.Tau / 7 + random.Range(-0.3f, 0.3f);
            float d = random.Range(11, 15);
            blobs[i] = (32 + MathF.Cos(a) * d, 34 + MathF.Sin(a) * d * 0.85f, random.Range(8, 11.5f));
        }
        foreach (var (x, y, r) in blobs) c.Fill(new Circle(x, y + 2, r), shade.WithAlpha(0.75f), 5);
        foreach (var (x, y, r) in blobs)
            c.Fill(new Circle(x, y - 1, r * 0.82f), new RadialGradient(x - r * 0.3f, y - r * 0.5f, r * 1.3f, (0f, light), (1f, ColorF.Lerp(light, shade, 0.45f))), 4);
        if (flakes)
        {
            for (int i = 0; i < 6; i++)
            {
                float x = random.Range(8, 56), y = random.Range(8, 56);
                c.Fill(PowerUpPainter.Snowflake(x, y, random.Range(3.5f, 5.5f), 1.1f), ColorF.White);
            }
        }
        return c.ToPicture(name);
    }

    private static Picture Confetti()
    {
        using var c = new Canvas(16, 24);
        var strip = new Polygon((2, 3), (14, 1), (14, 21), (2, 23));
        c.Fill(strip, new LinearGradient(0, 0, 16, 24, (0f, ColorF.White), (0.55f, ColorF.Hex("#d8d8d8")), (1f, ColorF.Hex("#f4f4f4"))));
        return c.ToPicture("confetti");
    }
}
