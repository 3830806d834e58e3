namespace Swishmark.Platform.Window;

/// <summary>The fonts the game ships, read from its own assembly.</summary>
public static class Fonts
{
    private static readonly Lazy<(FontStashSharp.FontSystem Regular, FontStashSharp.FontSystem Bold)> systems = new(() =>
    {
        var regular = new FontStashSharp.FontSystem();
        regular.AddFont(Regular);
        var bold = new FontStashSharp.FontSystem();
        bold.AddFont(Bold);
        return (regular, bold);
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The two font systems, made once; start-up may make them on another thread while the window opens.</summary>
    public static (FontStashSharp.FontSystem Regular, FontStashSharp.FontSystem Bold) Systems => systems.Value;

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
