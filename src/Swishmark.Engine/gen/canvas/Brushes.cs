using System.Runtime.CompilerServices;
namespace Swishmark.Engine.Gen;

/// <summary>What colour to paint at a pixel. Shapes say where; brushes say what.</summary>
public abstract class Brush
{
    public abstract ColorF At(float x, float y);

    /// <summary>
    /// The colours of <paramref name="into"/>.Length points on row <paramref name="y"/>, starting at
    /// <paramref name="x"/> and <paramref name="step"/> apart. Brushes whose colour is the same along a row
    /// override this to work once per row.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public virtual void Row(float x, float y, float step, Span<ColorF> into)
    {
        for (int i = 0; i < into.Length; i++) into[i] = At(x + i * step, y);
    }

    public static implicit operator Brush(ColorF color) => new SolidBrush(color);
}

public sealed class SolidBrush(ColorF color) : Brush
{
    public ColorF Color { get; } = color;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override ColorF At(float x, float y) => Color;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float step, Span<ColorF> into) => into.Fill(Color);
}

/// <summary>Colour stops along 0..1, blended linearly between neighbours and held beyond the ends.</summary>
public sealed class GradientStops
{
    private readonly float[] positions;
    private readonly ColorF[] colors;

    public GradientStops(params (float Position, ColorF Color)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("A gradient needs a stop.", nameof(stops));
        // A plain insertion sort: gradients have a handful of stops, and this runs at start-up.
        positions = new float[stops.Length];
        colors = new ColorF[stops.Length];
        for (int i = 0; i < stops.Length; i++)
        {
            int at = i;
            while (at > 0 && positions[at - 1] > stops[i].Position)
            {
                positions[at] = positions[at - 1];
                colors[at] = colors[at - 1];
                at--;
            }
            positions[at] = stops[i].Position;
            colors[at] = stops[i].Color;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ColorF Sample(float t)
    {
        if (t <= positions[0]) return colors[0];
        for (int i = 1; i < positions.Length; i++)
        {
            if (t <= positions[i])
            {
                float span = positions[i] - positions[i - 1];
                return ColorF.Lerp(colors[i - 1], colors[i], span > 0 ? (t - positions[i - 1]) / span : 1f);
            }
        }
        return colors[^1];
    }
}

/// <summary>Colour changing along the line from (x0, y0) to (x1, y1).</summary>
public sealed class LinearGradient : Brush
{
    private readonly float x0, y0, dx, dy;
    private readonly GradientStops stops;

    public LinearGradient(float x0, float y0, float x1, float y1, params (float, ColorF)[] stops)
    {
        this.x0 = x0; this.y0 = y0;
        float len2 = (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0);
        dx = len2 > 0 ? (x1 - x0) / len2 : 0; dy = len2 > 0 ? (y1 - y0) / len2 : 0;
        this.stops = new GradientStops(stops);
    }

    public static LinearGradient Vertical(float top, float bottom, params (float, ColorF)[] stops) => new(0, top, 0, bottom, stops);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override ColorF At(float x, float y) => stops.Sample((x - x0) * dx + (y - y0) * dy);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float step, Span<ColorF> into)
    {
        if (dx == 0) { into.Fill(At(x, y)); return; }
        base.Row(x, y, step, into);
    }
}

/// <summary>Colour changing with distance from a centre; 1 on the stops is <paramref name="radius"/> away.</summary>
public sealed class RadialGradient(float cx, float cy, float radius, params (float, ColorF)[] stops) : Brush
{
    private readonly GradientStops gradient = new(stops);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override ColorF At(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return gradient.Sample(MathF.Sqrt(dx * dx + dy * dy) / radius);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Row(float x, float y, float step, Span<ColorF> into)
    {
        float dy2 = (y - cy) * (y - cy), inv = 1f / radius;
        for (int i = 0; i < into.Length; i++)
        {
            float dx = x + i * step - cx;
            into[i] = gradient.Sample(MathF.Sqrt(dx * dx + dy2) * inv);
        }
    }
}

/// <summary>Any colour function of the pixel position: textures, stripes, noise.</summary>
public sealed class PatternBrush(Func<float, float, ColorF> colorAt) : Brush
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override ColorF At(float x, float y) => colorAt(x, y);
}
