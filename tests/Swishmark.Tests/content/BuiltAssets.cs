using Swishmark.Content.Art;
using Swishmark.Content.Sound;
using Swishmark.Engine.Drawing;

namespace Swishmark.Tests.Content;

/// <summary>One build of the art and sound shared by the tests (building takes a noticeable fraction of a second).</summary>
internal static class BuiltAssets
{
    private static readonly Lazy<GameArt> art = new(GameArt.Build);
    private static readonly Lazy<GameSounds> sounds = new(GameSounds.Build);

    public static GameArt Art => art.Value;
    public static GameSounds Sounds => sounds.Value;
}

/// <summary>Measures on pictures that say whether they hold a real image.</summary>
internal static class PictureMeasures
{
    public static byte Alpha(Picture p, int x, int y) => p.Rgba[(y * p.Width + x) * 4 + 3];

    /// <summary>Spread (standard deviation) of luminance over pixels that are at least half opaque.</summary>
    public static double LuminanceSpread(Picture p)
    {
        var values = new List<double>();
        for (int i = 0; i < p.Rgba.Length; i += 4)
            if (p.Rgba[i + 3] >= 128) values.Add(0.3 * p.Rgba[i] + 0.59 * p.Rgba[i + 1] + 0.11 * p.Rgba[i + 2]);
        if (values.Count == 0) return 0;
        double mean = values.Average();
        return Math.Sqrt(values.Average(v => (v - mean) * (v - mean)));
    }

    public static double OpaqueFraction(Picture p)
    {
        int opaque = 0;
        for (int i = 3; i < p.Rgba.Length; i += 4) if (p.Rgba[i] >= 128) opaque++;
        return (double)opaque / (p.Width * p.Height);
    }

    /// <summary>Mean absolute difference per channel between two pictures of the same size (alpha-weighted colour).</summary>
    public static double Difference(Picture a, Picture b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        double sum = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            for (int c = 0; c < 3; c++) sum += Math.Abs(a.Rgba[i + c] * a.Rgba[i + 3] - b.Rgba[i + c] * b.Rgba[i + 3]) / 255.0;
            sum += Math.Abs(a.Rgba[i + 3] - b.Rgba[i + 3]);
        }
        return sum / (a.Width * a.Height * 4);
    }

    /// <summary>Mean colour change between neighbouring pixels in a box: how busy that part of the picture is.</summary>
    public static double Busyness(Picture p, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1 - 1; y++)
            for (int x = x0; x < x1 - 1; x++)
            {
                int i = (y * p.Width + x) * 4;
                for (int c = 0; c < 3; c++)
                    sum += Math.Abs(p.Rgba[i + c] - p.Rgba[i + 4 + c]) + Math.Abs(p.Rgba[i + c] - p.Rgba[i + p.Width * 4 + c]);
                n++;
            }
        return sum / n;
    }
}
