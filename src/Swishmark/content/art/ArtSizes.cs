namespace Swishmark.Content.Art;

/// <summary>
/// The world size (in world units, the camera showing 11.25 × 20) each picture is drawn for. A picture is made
/// at a fixed number of pixels per unit, so stretching it to this size keeps its proportions.
/// </summary>
public static class ArtSizes
{
    /// <summary>Pixels per world unit of the basket parts.</summary>
    public const int BasketPixelsPerUnit = 100;

    public const float BallDiameter = 1.28f;

    /// <summary>The backboard seen side-on: a thin upright slab.</summary>
    public const float BoardWidth = 0.22f, BoardHeight = 2.4f;

    /// <summary>The moving basket's electric halo, centred on the board, drawn behind it with additive light.</summary>
    public const float BoardHaloWidth = 0.82f, BoardHaloHeight = 3.0f;

    /// <summary>The front of the rim; its right end meets the bracket, its vertical middle is the rim's height.</summary>
    public const float RimWidth = 2.0f, RimHeight = 0.16f;

    /// <summary>The net: its top edge hangs from the rim's middle line, centred under the rim.</summary>
    public const float NetWidth = 1.8f, NetHeight = 1.2f;

    /// <summary>The arm from the board's face to the rim: right edge on the board, top level with the rim's top.</summary>
    public const float BracketWidth = 0.36f, BracketHeight = 0.5f;

    public const float PowerUpSize = 1.1f;

    /// <summary>Court backgrounds cover the whole view; the ground's top edge is 90% of the way down.</summary>
    public const float CourtWidth = 11.25f, CourtHeight = 20f;
}
