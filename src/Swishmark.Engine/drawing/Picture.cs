namespace Swishmark.Engine.Drawing;

/// <summary>
/// A picture made by the game's own code: straight (not premultiplied) RGBA pixels, row by row from the top.
/// It needs no graphics device; the window's renderer turns it into a texture the first time it is drawn.
/// A <see cref="Deferred"/> picture is painted the first time anything reads it, so a run that never draws
/// (a headless match) never pays for it.
/// </summary>
public sealed class Picture
{
    private readonly object gate = new();
    private volatile Func<Picture>? paint;
    private string name;
    private int width, height;
    private byte[] rgba;

    public Picture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs at least one pixel.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data must hold width x height x 4 bytes.", nameof(rgba));
        this.name = name;
        this.width = width;
        this.height = height;
        this.rgba = rgba;
    }

    private Picture(Func<Picture> paint)
    {
        this.paint = paint;
        name = "";
        rgba = [];
    }

    /// <summary>A picture painted by <paramref name="paint"/> on first use, once, on whichever thread asks first.</summary>
    public static Picture Deferred(Func<Picture> paint) => new(paint);

    /// <summary>False while a deferred picture is still unpainted.</summary>
    public bool IsPainted => paint is null;

    public string Name { get { Paint(); return name; } }
    public int Width { get { Paint(); return width; } }
    public int Height { get { Paint(); return height; } }
    public byte[] Rgba { get { Paint(); return rgba; } }

    /// <summary>Width over height.</summary>
    public float Aspect => (float)Width / Height;

    /// <summary>Set by the renderer: its cached texture for this picture.</summary>
    internal object? DeviceTexture { get; set; }

    private byte[]? premultiplied;

    /// <summary>
    /// Works out the pixels with their colour multiplied by their alpha (as the renderer uploads them) now, on the
    /// calling thread, so the thread that draws only copies them. Start-up does it for the first screen's pictures.
    /// </summary>
    public void PreparePremultiplied() => Volatile.Write(ref premultiplied, Premultiply(Rgba));

    /// <summary>The pixels with colour multiplied by alpha: the ones prepared ahead (handed over once), or made now.</summary>
    internal byte[] TakePremultiplied() => Interlocked.Exchange(ref premultiplied, null) ?? Premultiply(Rgba);

    private static byte[] Premultiply(byte[] rgba)
    {
        var data = new byte[rgba.Length];
        for (var i = 0; i < data.Length; i += 4)
        {
            var a = rgba[i + 3];
            data[i] = (byte)(rgba[i] * a / 255);
            data[i + 1] = (byte)(rgba[i + 1] * a / 255);
            data[i + 2] = (byte)(rgba[i + 2] * a / 255);
            data[i + 3] = a;
        }
        return data;
    }

    /// <summary>Paints a deferred picture now (a no-op once painted).</summary>
    public void Paint()
    {
        if (paint is null) return;
        lock (gate)
        {
            if (paint is not { } make) return;
            var made = make();
            name = made.Name;
            width = made.Width;
            height = made.Height;
            rgba = made.Rgba;
            paint = null;
        }
    }
}
