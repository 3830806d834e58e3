using Swishmark.Content.Art;
using Swishmark.Engine.Gen;

namespace Swishmark.Shell;

/// <summary>
/// Writes the game's icon in the forms the release archives need: PNGs for Linux desktops, an .ico for the
/// Windows executable and an .icns for the macOS app bundle. All come from the game's own icon painter.
/// </summary>
public static class AppIcons
{
    public static readonly int[] PngSizes = [16, 32, 48, 64, 128, 256, 512];
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    private static readonly int[] IcnsSizes = [16, 32, 64, 128, 256, 512, 1024];

    /// <summary>The size in pixels of the window's icon.</summary>
    public const int WindowSize = 64;

    /// <summary>The window's icon, painted (or read from the cache) on first use: start-up makes it off the main thread.</summary>
    public static readonly Engine.Drawing.Picture Window =
        Content.ArtCache.Deferred("app-icon-" + WindowSize, () => Content.Art.AppIconPainter.Paint(WindowSize));

    /// <summary>Writes swishmark-N.png for each size, swishmark.ico and swishmark.icns into the folder.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        var cache = new Dictionary<int, Engine.Drawing.Picture>();
        Engine.Drawing.Picture At(int size) => cache.TryGetValue(size, out var p) ? p : cache[size] = AppIconPainter.Paint(size);

        foreach (var size in PngSizes) written.Add(Save(folder, $"swishmark-{size}.png", PngEncoder.Encode(At(size))));
        written.Add(Save(folder, "swishmark.ico", IconFiles.Ico(IcoSizes.Select(At).ToArray())));
        written.Add(Save(folder, "swishmark.icns", IconFiles.Icns(IcnsSizes.Select(At).ToArray())));
        return written;
    }

    private static string Save(string folder, string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
