using System.Runtime.CompilerServices;

namespace Swishmark.Engine.Gen;

/// <summary>
/// A colour with straight (not premultiplied) alpha, each channel 0..1, in the sRGB space pictures are stored in.
/// Laid out as four floats R, G, B, A: the canvas blends spans of them as vectors.
/// </summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF Transparent = new(0, 0, 0, 0);
    public static readonly ColorF White = new(1, 1, 1);
    public static readonly ColorF Black = new(0, 0, 0);

    /// <summary>From "#rrggbb" or "#rrggbbaa".</summary>
    public static ColorF Hex(string hex)
    {
        ReadOnlySpan<char> s = hex.AsSpan().TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"Not a colour: {hex}");
        float a = s.Length == 8 ? Channel(s, 3, hex) : 1f;
        return new ColorF(Channel(s, 0, hex), Channel(s, 1, hex), Channel(s, 2, hex), a);
    }

    private static float Channel(ReadOnlySpan<char> digits, int index, string hex) =>
        (Digit(digits[index * 2], hex) * 16 + Digit(digits[index * 2 + 1], hex)) / 255f;

    private static int Digit(char c, string hex) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => throw new FormatException($"Not a colour: {hex}"),
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ColorF WithAlpha(float a) => this with { A = a };

    /// <summary>Towards white by t (0 keeps the colour).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ColorF Lighten(float t) => Lerp(this, White with { A = A }, t);

    /// <summary>Towards black by t (0 keeps the colour).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ColorF Darken(float t) => Lerp(this, Black with { A = A }, t);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ColorF Lerp(ColorF a, ColorF b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>From hue (degrees), saturation and value, all but hue 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ColorF Hsv(float hueDegrees, float saturation, float value, float alpha = 1f)
    {
        float h = ((hueDegrees % 360f) + 360f) % 360f / 60f;
        float c = value * saturation;
        float x = c * (1 - MathF.Abs(h % 2 - 1));
        float m = value - c;
        (float r, float g, float b) = (int)h switch
        {
            0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x),
            3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x),
        };
        return new ColorF(r + m, g + m, b + m, alpha);
    }
}
