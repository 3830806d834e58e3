namespace Swishmark.Platform.Drawing;

/// <summary>
/// A picture made by the game's own code: straight (not premultiplied) RGBA pixels, row by row from the top.
/// It needs no graphics device; the window's renderer turns it into a texture the first time it is drawn.
/// </summary>
public sealed class Picture
{
    public Picture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs at least one pixel.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data must hold width x height x 4 bytes.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Width over height.</summary>
    public float Aspect => (float)Width / Height;

    /// <summary>Set by the renderer: its cached texture for this picture.</summary>
    internal object? DeviceTexture { get; set; }
}
