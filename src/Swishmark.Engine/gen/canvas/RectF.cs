namespace Swishmark.Engine.Gen;

/// <summary>An axis-aligned box in pixel coordinates (x right, y down).</summary>
public readonly record struct RectF(float Left, float Top, float Right, float Bottom)
{
    public static RectF FromSize(float x, float y, float width, float height) => new(x, y, x + width, y + height);

    public static RectF Around(float cx, float cy, float halfWidth, float halfHeight) =>
        new(cx - halfWidth, cy - halfHeight, cx + halfWidth, cy + halfHeight);

    public float Width => Right - Left;
    public float Height => Bottom - Top;

    public RectF Inflate(float by) => new(Left - by, Top - by, Right + by, Bottom + by);
    public RectF Offset(float dx, float dy) => new(Left + dx, Top + dy, Right + dx, Bottom + dy);

    public RectF Union(RectF other) =>
        new(MathF.Min(Left, other.Left), MathF.Min(Top, other.Top), MathF.Max(Right, other.Right), MathF.Max(Bottom, other.Bottom));

    public RectF Intersect(RectF other) =>
        new(MathF.Max(Left, other.Left), MathF.Max(Top, other.Top), MathF.Min(Right, other.Right), MathF.Min(Bottom, other.Bottom));
}
