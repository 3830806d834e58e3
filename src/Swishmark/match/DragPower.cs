using System.Numerics;
using Swishmark.Engine.Drawing;

namespace Swishmark.Match;

/// <summary>
/// How much of full power a drag gives, and how the drag line shows it: thin and pale for a light drag,
/// thicker and warmer as the drag grows, and at full power (where the throw stops growing) its thickest, in
/// red. The throw itself is the bounded drag of <see cref="shooting.ClampedDrag"/>; this only shows it.
/// </summary>
public static class DragPower
{
    public const float LightWidth = 0.06f;
    public const float FullWidth = 0.2f;

    private static readonly Color Light = new(255, 255, 255);
    private static readonly Color Half = new(255, 200, 60);
    private static readonly Color Full = new(240, 60, 40);

    /// <summary>
    /// The share of full power of a bounded drag, 0 to 1: on each axis the drag's part of the bound on its
    /// side, the larger of the two. 1 means the drag has reached a bound, and dragging further that way adds nothing.
    /// </summary>
    public static float Share(Vector2 drag, Vector2 min, Vector2 max) => MathF.Max(AxisShare(drag.X, min.X, max.X), AxisShare(drag.Y, min.Y, max.Y));

    private static float AxisShare(float value, float min, float max)
    {
        var bound = value >= 0 ? max : min;
        // A bound on the other side of zero (a lower bound above it) is no full power this way.
        if (bound == 0 || (bound > 0) != (value >= 0)) return 0;
        return Math.Clamp(value / bound, 0, 1);
    }

    /// <summary>The line's thickness and colours for <paramref name="share"/> of full power.</summary>
    public static void Style(LineRenderer line, float share)
    {
        share = Math.Clamp(share, 0, 1);
        line.Width = LightWidth + (FullWidth - LightWidth) * share;
        var color = share < 0.5f ? Color.Lerp(Light, Half, share * 2) : Color.Lerp(Half, Full, (share - 0.5f) * 2);
        // Full power stands out from nearly full: it is all red and opaque to the press point.
        line.StartColor = color.WithAlpha(0.95f);
        line.EndColor = color.WithAlpha(share >= 1 ? 0.95f : 0.55f);
    }
}
