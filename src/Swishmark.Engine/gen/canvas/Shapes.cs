using System.Runtime.CompilerServices;
namespace Swishmark.Engine.Gen;

public sealed class Circle(float cx, float cy, float radius) : Shape
{
    public override RectF Bounds => RectF.Around(cx, cy, radius, radius);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }
}

/// <summary>An ellipse, optionally turned by <paramref name="rotation"/> radians (clockwise on screen).</summary>
public sealed class Ellipse(float cx, float cy, float rx, float ry, float rotation = 0f) : Shape
{
    private readonly float cos = MathF.Cos(rotation), sin = MathF.Sin(rotation);

    public override RectF Bounds
    {
        get
        {
            float hw = MathF.Sqrt(rx * rx * cos * cos + ry * ry * sin * sin);
            float hh = MathF.Sqrt(rx * rx * sin * sin + ry * ry * cos * cos);
            return RectF.Around(cx, cy, hw, hh);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float px = dx * cos + dy * sin, py = -dx * sin + dy * cos;
        // A close first-order estimate of the true distance; exact enough for a one-pixel edge ramp.
        float k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        float k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
        if (k1 < 1e-6f) return -MathF.Min(rx, ry);
        return k0 * (k0 - 1f) / k1;
    }
}

public sealed class RoundedRect(float x, float y, float width, float height, float radius) : Shape
{
    private readonly float r = MathF.Min(radius, MathF.Min(width, height) * 0.5f);

    public override RectF Bounds => RectF.FromSize(x, y, width, height);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float px, float py)
    {
        float qx = MathF.Abs(px - (x + width * 0.5f)) - (width * 0.5f - r);
        float qy = MathF.Abs(py - (y + height * 0.5f)) - (height * 0.5f - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}

/// <summary>A thick straight line with round ends.</summary>
public sealed class Segment(float x0, float y0, float x1, float y1, float width) : Shape
{
    public override RectF Bounds =>
        new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1)).Inflate(width * 0.5f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => DistanceToSegment(x, y, x0, y0, x1, y1) - width * 0.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float DistanceToSegment(float x, float y, float x0, float y0, float x1, float y1) =>
        MathF.Sqrt(SquaredDistanceToSegment(x, y, x0, y0, x1, y1));

    /// <summary>Squared, so shapes made of many segments take one square root instead of one per segment.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float SquaredDistanceToSegment(float x, float y, float x0, float y0, float x1, float y1)
    {
        float vx = x1 - x0, vy = y1 - y0, wx = x - x0, wy = y - y0;
        float len2 = vx * vx + vy * vy;
        float t = len2 > 0 ? Math.Clamp((wx * vx + wy * vy) / len2, 0f, 1f) : 0f;
        float dx = wx - vx * t, dy = wy - vy * t;
        return dx * dx + dy * dy;
    }
}

/// <summary>A thick line through several points, round at the joints and ends.</summary>
public sealed class Polyline : Shape
{
    private readonly (float X, float Y)[] points;
    private readonly float width;

    public Polyline(float width, params (float X, float Y)[] points)
    {
        if (points.Length < 2) throw new ArgumentException("A line needs two points.", nameof(points));
        this.points = points;
        this.width = width;
    }

    public override RectF Bounds => Polygon.BoundsOf(points).Inflate(width * 0.5f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float best = float.MaxValue;
        for (int i = 1; i < points.Length; i++)
            best = MathF.Min(best, Segment.SquaredDistanceToSegment(x, y, points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y));
        return MathF.Sqrt(best) - width * 0.5f;
    }
}

/// <summary>
/// A thick circular arc with round ends. Angles are in radians, 0 pointing right, growing clockwise on screen
/// (y down).
/// </summary>
public sealed class Arc(float cx, float cy, float radius, float startAngle, float sweep, float width) : Shape
{
    public override RectF Bounds => RectF.Around(cx, cy, radius, radius).Inflate(width * 0.5f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float along = MathF.Atan2(dy, dx) - startAngle;
        if (sweep < 0) along = -along;
        along = ((along % MathF.Tau) + MathF.Tau) % MathF.Tau;
        if (along <= MathF.Abs(sweep)) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - radius) - width * 0.5f;
        float end = startAngle + sweep;
        float d0 = Hypot(x - (cx + radius * MathF.Cos(startAngle)), y - (cy + radius * MathF.Sin(startAngle)));
        float d1 = Hypot(x - (cx + radius * MathF.Cos(end)), y - (cy + radius * MathF.Sin(end)));
        return MathF.Min(d0, d1) - width * 0.5f;
    }

    private static float Hypot(float a, float b) => MathF.Sqrt(a * a + b * b);
}

/// <summary>A closed polygon (any winding, may be concave); inside is decided by the even-odd rule.</summary>
public sealed class Polygon : Shape
{
    private readonly (float X, float Y)[] points;
    private readonly RectF bounds;

    public Polygon(params (float X, float Y)[] points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs three points.", nameof(points));
        this.points = points;
        bounds = BoundsOf(points);
    }

    /// <summary>A star with <paramref name="tips"/> points; the first tip points at <paramref name="rotation"/> radians (−π/2 is up).</summary>
    public static Polygon Star(float cx, float cy, float outerRadius, float innerRadius, int tips, float rotation = -MathF.PI / 2)
    {
        var pts = new (float, float)[tips * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = rotation + i * MathF.PI / tips;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new Polygon(pts);
    }

    public static Polygon Regular(float cx, float cy, float radius, int sides, float rotation = -MathF.PI / 2)
    {
        var pts = new (float, float)[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = rotation + i * MathF.Tau / sides;
            pts[i] = (cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
        }
        return new Polygon(pts);
    }

    public override RectF Bounds => bounds;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var (xi, yi) = points[i];
            var (xj, yj) = points[j];
            best = MathF.Min(best, Segment.SquaredDistanceToSegment(x, y, xj, yj, xi, yi));
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        best = MathF.Sqrt(best);
        return inside ? -best : best;
    }

    internal static RectF BoundsOf((float X, float Y)[] points)
    {
        float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
        foreach (var (x, y) in points)
        {
            l = MathF.Min(l, x); t = MathF.Min(t, y); r = MathF.Max(r, x); b = MathF.Max(b, y);
        }
        return new RectF(l, t, r, b);
    }
}
