using System.Runtime.CompilerServices;
namespace Swishmark.Engine.Gen;

/// <summary>
/// A region described by its signed distance: negative inside, positive outside, in pixels. Filling from the
/// distance gives anti-aliased edges for free, and soft edges (shadows, glows) by widening the ramp.
/// </summary>
public abstract class Shape
{
    /// <summary>A box the shape lies within; pixels outside it are never inside.</summary>
    public abstract RectF Bounds { get; }

    public abstract float Distance(float x, float y);

    public Shape Offset(float dx, float dy) => new OffsetShape(this, dx, dy);

    /// <summary>Pushes the edge outwards by <paramref name="amount"/> pixels (negative shrinks).</summary>
    public Shape Grow(float amount) => new GrownShape(this, amount);

    /// <summary>A band of the given width centred on the edge: a ring from a circle, a frame from a rectangle.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width);

    public Shape Union(Shape other) => new UnionShape(this, other);
    public Shape Subtract(Shape other) => new SubtractShape(this, other);
    public Shape Intersect(Shape other) => new IntersectShape(this, other);

    private sealed class OffsetShape(Shape inner, float dx, float dy) : Shape
    {
        public override RectF Bounds => inner.Bounds.Offset(dx, dy);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => inner.Distance(x - dx, y - dy);
    }

    private sealed class GrownShape(Shape inner, float amount) : Shape
    {
        public override RectF Bounds => inner.Bounds.Inflate(MathF.Max(0, amount));
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => inner.Distance(x, y) - amount;
    }

    private sealed class OutlineShape(Shape inner, float width) : Shape
    {
        public override RectF Bounds => inner.Bounds.Inflate(width * 0.5f);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - width * 0.5f;
    }

    private sealed class UnionShape(Shape a, Shape b) : Shape
    {
        public override RectF Bounds => a.Bounds.Union(b.Bounds);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Min(a.Distance(x, y), b.Distance(x, y));
    }

    private sealed class SubtractShape(Shape a, Shape b) : Shape
    {
        public override RectF Bounds => a.Bounds;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    }

    private sealed class IntersectShape(Shape a, Shape b) : Shape
    {
        public override RectF Bounds => a.Bounds.Intersect(b.Bounds);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
    }
}
