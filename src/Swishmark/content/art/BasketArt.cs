using Swishmark.Engine.Drawing;

namespace Swishmark.Content.Art;

/// <summary>
/// The pictures of one basket, drawn standing on the right and facing left (mirror them for the left side), at
/// <see cref="ArtSizes.BasketPixelsPerUnit"/> pixels per world unit: board 22 × 240, rim 200 × 16, net 180 × 120,
/// bracket 36 × 50, halo 82 × 300. World sizes and how the parts meet are in <see cref="ArtSizes"/>.
/// </summary>
public sealed class BasketArt
{
    public required Picture Board { get; init; }
    public required Picture Rim { get; init; }
    public required Picture Net { get; init; }
    public required Picture Bracket { get; init; }

    /// <summary>A glow to draw behind the board (additively), or null when this basket has none.</summary>
    public Picture? BoardHalo { get; init; }
}
