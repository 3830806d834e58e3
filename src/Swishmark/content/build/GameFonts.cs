namespace Swishmark.Content.Build;

/// <summary>The fonts the game ships (DejaVu Sans and its bold), read from its own assembly.</summary>
public static class GameFonts
{
    public static byte[] Regular => Read("fonts/DejaVuSans.ttf");
    public static byte[] Bold => Read("fonts/DejaVuSans-Bold.ttf");

    private static byte[] Read(string name)
    {
        using var stream = typeof(GameFonts).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The font {name} is missing from the build.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
