namespace Swishmark.Platform.Window;

/// <summary>The fonts the game ships, read from its own assembly.</summary>
public static class Fonts
{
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
