using StbImageWriteSharp;
using Swishmark.Engine.Drawing;

namespace Swishmark.Engine.Gen;

/// <summary>
/// Writes straight-alpha RGBA pixels as a PNG file for the game's pictures, and 24-bit RGB pixels for screenshots
/// and sharing, through the stb image writer (of the same family as the image reader the game uses). A fast
/// write (screenshots, shares) trades a little size for time.
/// </summary>
public static class PngEncoder
{
    // The writer's settings are process-wide: one write at a time sets them for itself.
    private static readonly object gate = new();

    /// <summary>The writer's default: small files.</summary>
    private const int SmallCompression = 8;

    /// <summary>The writer's lowest useful level, and one row filter instead of trying all five per row.</summary>
    private const int FastCompression = 1, FastFilter = 1;

    public static byte[] Encode(Picture picture) => Encode(picture.Width, picture.Height, picture.Rgba);

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool fast = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data must hold width x height x 4 bytes.", nameof(rgba));
        return Write(width, height, rgba, ColorComponents.RedGreenBlueAlpha, fast);
    }

    /// <summary>24-bit RGB pixels, row by row from the top, as an 8-bit RGB PNG (no alpha channel).</summary>
    public static byte[] EncodeRgb(int width, int height, ReadOnlySpan<byte> rgb, bool fast = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgb.Length != width * height * 3) throw new ArgumentException("Pixel data must hold width x height x 3 bytes.", nameof(rgb));
        return Write(width, height, rgb, ColorComponents.RedGreenBlue, fast);
    }

    private static byte[] Write(int width, int height, ReadOnlySpan<byte> pixels, ColorComponents components, bool fast)
    {
        var data = pixels.ToArray();
        using var file = new MemoryStream(pixels.Length / 4 + 1024);
        lock (gate)
        {
            StbImageWrite.stbi_write_png_compression_level = fast ? FastCompression : SmallCompression;
            StbImageWrite.stbi_write_force_png_filter = fast ? FastFilter : -1;
            new ImageWriter().WritePng(data, width, height, components, file);
        }
        return file.ToArray();
    }
}
