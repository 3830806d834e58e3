using Swishmark.Engine.Drawing;

namespace Swishmark.Content;

/// <summary>
/// Where the game's painted pictures are kept between runs: a window's start reads them instead of painting
/// them again. Without a store (headless runs, tests, an unusable cache folder) every picture is painted, as
/// before. Each picture is still made only when first drawn.
/// </summary>
public static class ArtCache
{
    private static volatile PictureStore? store;

    /// <summary>The store the pictures made from now on are read from and kept in; null to paint them all.</summary>
    public static PictureStore? Store
    {
        get => store;
        set => store = value;
    }

    /// <summary>A picture made on first use: read from the store as <paramref name="name"/>, or painted by <paramref name="paint"/> and stored.</summary>
    public static Picture Deferred(string name, Func<Picture> paint) =>
        Picture.Deferred(() => store is { } s ? s.GetOrPaint(name, paint) : paint());
}
