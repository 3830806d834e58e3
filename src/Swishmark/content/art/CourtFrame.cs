using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>
/// The frame all court backgrounds share: the full 11.25 × 20 view, drawn in a 720 × 1280 design space
/// (64 per world unit), the floor band being the bottom 10% (below the ground's top edge at world y = −8).
/// </summary>
internal static class CourtFrame
{
    public const int Width = 720, Height = 1280;
    public const int PixelsPerUnit = 64;

    /// <summary>
    /// Pixels per design unit. Backgrounds sit behind the play and read best a little soft, so they are painted at
    /// half the design size (360 × 640) and stretched by the renderer: full size took four times as long to paint.
    /// </summary>
    public const float PaintScale = 0.5f;

    public static Canvas CreateCanvas() =>
        new((int)(Width * PaintScale), (int)(Height * PaintScale)) { Scale = PaintScale };

    /// <summary>The first pixel row of the floor band.</summary>
    public const int FloorTop = 1152;

    public const float FloorDepth = Height - FloorTop;

    /// <summary>A pixel column from a world x (0 is the middle).</summary>
    public static float X(float worldX) => Width / 2f + worldX * PixelsPerUnit;

    /// <summary>A pixel row from a world y (0 is the middle, up is positive).</summary>
    public static float Y(float worldY) => Height / 2f - worldY * PixelsPerUnit;

    public static Shape Band(float top, float bottom) => new RoundedRect(-4, top, Width + 8, bottom - top, 0);

    /// <summary>A bright lip and a soft shadow along the floor's top edge, so the ground line reads at a glance.</summary>
    public static void FloorEdge(Canvas c, ColorF lip, ColorF shadow)
    {
        c.Fill(Band(FloorTop - 14, FloorTop), LinearGradient.Vertical(FloorTop - 14, FloorTop, (0f, shadow.WithAlpha(0f)), (1f, shadow)));
        c.Fill(Band(FloorTop, FloorTop + 3), lip);
        c.Fill(Band(FloorTop + 3, FloorTop + 12), LinearGradient.Vertical(FloorTop + 3, FloorTop + 12, (0f, shadow), (1f, shadow.WithAlpha(0f))));
    }

    /// <summary>Darkens the side edges a little, drawing the eye to the middle (only the edge strips are touched).</summary>
    public static void SideShade(Canvas c, float strength, float reach = 110)
    {
        var shade = ColorF.Black.WithAlpha(strength);
        c.Fill(new RoundedRect(-2, -2, reach + 2, Height + 4, 0), new LinearGradient(0, 0, reach, 0, (0f, shade), (1f, shade.WithAlpha(0f))));
        c.Fill(new RoundedRect(Width - reach, -2, reach + 2, Height + 4, 0), new LinearGradient(Width, 0, Width - reach, 0, (0f, shade), (1f, shade.WithAlpha(0f))));
    }
}
