namespace Swishmark.Platform.Window;

/// <summary>The fonts the game ships, read from its own assembly.</summary>
public static class Fonts
{
    private static readonly Lazy<(FontStashSharp.FontSystem Regular, FontStashSharp.FontSystem Bold, PreparedFontSource? RegularGlyphs,
        PreparedFontSource? BoldGlyphs)> systems = new(() =>
    {
        var (regular, regularGlyphs) = Make(Regular);
        var (bold, boldGlyphs) = Make(Bold);
        return (regular, bold, regularGlyphs, boldGlyphs);
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    private static (FontStashSharp.FontSystem System, PreparedFontSource? Glyphs) Make(byte[] ttf)
    {
        var loader = new PreparedFontLoader();
        var system = new FontStashSharp.FontSystem(new FontStashSharp.FontSystemSettings
        {
            FontLoader = loader, TextureWidth = AtlasWidth, TextureHeight = AtlasHeight,
        });
        system.AddFont(ttf);
        return (system, loader.Loaded);
    }

    // Each font's glyph atlas. The game's words at all their sizes (every screen, a match and its panels) fill
    // under 150 rows of the bold font's; half the engine's usual 1024 rows is still room for several times that,
    // and the first frame waits for half as big a texture to be made. A full atlas is followed by another.
    public const int AtlasWidth = 1024;
    public const int AtlasHeight = 512;

    /// <summary>The two font systems, made once; start-up may make them on another thread while the window opens.</summary>
    public static (FontStashSharp.FontSystem Regular, FontStashSharp.FontSystem Bold) Systems => (systems.Value.Regular, systems.Value.Bold);

    /// <summary>
    /// Draws the glyphs of <paramref name="text"/> at <paramref name="size"/> ahead, on the calling thread, so the
    /// first frame that shows it only copies them (start-up does it while the window opens). Safe on any thread.
    /// </summary>
    public static void Prepare(string text, float size, bool bold)
    {
        (bold ? systems.Value.BoldGlyphs : systems.Value.RegularGlyphs)?.Prepare(text, size);
        prepared.Enqueue((text, size, bold));
    }

    private static readonly System.Collections.Concurrent.ConcurrentQueue<(string Text, float Size, bool Bold)> prepared = new();

    /// <summary>The words drawn ahead so far, for the renderer to put in its atlas before the first frame.</summary>
    public static IEnumerable<(string Text, float Size, bool Bold)> Prepared => prepared;

    public static byte[] Regular => Read("fonts/DejaVuSans.ttf");
    public static byte[] Bold => Read("fonts/DejaVuSans-Bold.ttf");

    private static byte[] Read(string name)
    {
        using var stream = typeof(Fonts).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The font {name} is missing from the build.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
