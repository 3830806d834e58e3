namespace Swishmark.Engine.Window;

/// <summary>
/// The two fonts the window draws every text with, a regular and a bold one, handed in by the application
/// (<see cref="Use"/>) before anything draws or measures a text.
/// </summary>
public static class Fonts
{
    private static Func<byte[]>? regular;
    private static Func<byte[]>? bold;

    /// <summary>Says where the fonts' TrueType files come from; only before the font systems are made.</summary>
    public static void Use(Func<byte[]> regularFont, Func<byte[]> boldFont)
    {
        if (systems.IsValueCreated) throw new InvalidOperationException("The fonts are already in use.");
        (regular, bold) = (regularFont, boldFont);
    }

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

    // Each font's glyph atlas. A game's words at all their sizes (a few dozen screens and panels) fill under
    // 150 rows of a bold font's; half the usual 1024 rows is still room for several times that,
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

    /// <summary>The regular font's TrueType file.</summary>
    public static byte[] Regular => (regular ?? throw NotHanded())();

    /// <summary>The bold font's TrueType file.</summary>
    public static byte[] Bold => (bold ?? throw NotHanded())();

    private static InvalidOperationException NotHanded() => new("The application has not handed the engine its fonts yet (Fonts.Use).");
}
