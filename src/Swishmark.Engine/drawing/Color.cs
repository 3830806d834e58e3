namespace Swishmark.Engine.Drawing;

/// <summary>A straight-alpha colour, 0 to 255 per channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color(int r, int g, int b, int a = 255)
        : this((byte)Math.Clamp(r, 0, 255), (byte)Math.Clamp(g, 0, 255), (byte)Math.Clamp(b, 0, 255), (byte)Math.Clamp(a, 0, 255)) { }

    public static Color FromFloats(float r, float g, float b, float a = 1f)
        => new((int)MathF.Round(r * 255), (int)MathF.Round(g * 255), (int)MathF.Round(b * 255), (int)MathF.Round(a * 255));

    public Color WithAlpha(float alpha) => new(R, G, B, (byte)Math.Clamp((int)MathF.Round(alpha * 255), 0, 255));

    public Color Multiply(Color other) => new(R * other.R / 255, G * other.G / 255, B * other.B / 255, A * other.A / 255);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color((int)(a.R + (b.R - a.R) * t), (int)(a.G + (b.G - a.G) * t), (int)(a.B + (b.B - a.B) * t), (int)(a.A + (b.A - a.A) * t));
    }

    public static Color FromHex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);
}
