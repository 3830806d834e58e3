using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Swishmark.Engine.Drawing;

namespace Swishmark.Engine.Gen;

public enum BlendMode
{
    /// <summary>Paint over what is there (source-over).</summary>
    Normal,
    /// <summary>Add light: glows, sparkles, neon.</summary>
    Add,
    /// <summary>Cut away what is there by the paint's alpha (holes, notches).</summary>
    Erase,
    /// <summary>Paint only where something is already (keeps the existing alpha): shading and patterns on a body.</summary>
    Atop,
}

/// <summary>
/// A picture being painted. Pixels are kept premultiplied in floats so layered soft edges blend without
/// fringes; <see cref="ToPicture"/> turns them into the straight-alpha bytes a <see cref="Picture"/> holds.
/// Coordinates are x right, y down, in pixels divided by <see cref="Scale"/> (so painting code can keep one set of
/// numbers whatever resolution it paints at); a pixel's centre is at ((x + 0.5) / Scale, (y + 0.5) / Scale).
/// The pixel store is rented from a shared pool and handed back by <see cref="Dispose"/>: touching fresh memory
/// costs more than painting a whole background, so canvases made one after another should reuse it.
/// </summary>
public sealed class Canvas : IDisposable
{
    private float[] pixels;

    // Row scratch shared by every fill on this canvas, so painting allocates nothing per shape.
    private readonly float[] rowCover;
    private readonly ColorF[] rowColors;
    private readonly List<Shape> clips = [];

    /// <summary>How much of a pixel's clearance from the nearest edge is trusted when skipping (some distances are estimates).</summary>
    private const float SkipSafety = 0.85f;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        pixels = ArrayPool<float>.Shared.Rent(width * height * 4);
        rowCover = new float[width];
        rowColors = new ColorF[width];
        Array.Clear(pixels, 0, width * height * 4);
    }

    /// <summary>Returns the pixel store to the pool; the canvas must not be used afterwards.</summary>
    public void Dispose()
    {
        if (pixels.Length == 0) return;
        ArrayPool<float>.Shared.Return(pixels);
        pixels = [];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels per drawing unit (1 unless set); shapes, brushes and softness are all in drawing units.</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>The whole canvas as a shape (for frames and edge glows).</summary>
    public Shape Whole() => new RoundedRect(0, 0, Width / Scale, Height / Scale, 0);

    /// <summary>Limits painting to the inside of <paramref name="shape"/> until the returned scope is disposed; clips nest.</summary>
    public ClipScope ClipTo(Shape shape)
    {
        clips.Add(shape);
        return new ClipScope(this);
    }

    public readonly struct ClipScope(Canvas canvas) : IDisposable
    {
        public void Dispose() => canvas.clips.RemoveAt(canvas.clips.Count - 1);
    }

    /// <summary>
    /// Paints <paramref name="shape"/> with <paramref name="brush"/>. <paramref name="softness"/> is the width in
    /// pixels of the edge ramp: 1 is a crisp anti-aliased edge, larger values give shadows and glows.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Brush brush, float softness = 1f, BlendMode mode = BlendMode.Normal, float opacity = 1f)
    {
        float scale = Scale, unit = 1f / scale;
        float ramp = MathF.Max(softness * scale, 1f);
        RectF area = shape.Bounds.Inflate(MathF.Max(softness, unit) * 0.5f + unit);
        foreach (Shape clip in clips) area = area.Intersect(clip.Bounds.Inflate(unit));
        int x0 = Math.Max(0, (int)MathF.Floor(area.Left * scale)), x1 = Math.Min(Width, (int)MathF.Ceiling(area.Right * scale));
        int y0 = Math.Max(0, (int)MathF.Floor(area.Top * scale)), y1 = Math.Min(Height, (int)MathF.Ceiling(area.Bottom * scale));
        if (x1 <= x0 || y1 <= y0) return;

        int span = x1 - x0;
        ReadOnlySpan<Shape> clipShapes = CollectionsMarshal.AsSpan(clips);
        float[] cover = rowCover;
        ColorF[] colors = rowColors;
        for (int y = y0; y < y1; y++)
        {
            float py = (y + 0.5f) * unit;
            int first = -1, last = -1;
            for (int x = 0; x < span;)
            {
                float px = (x0 + x + 0.5f) * unit;
                float d = shape.Distance(px, py) * scale;
                float c = Coverage(d, ramp);
                // Distances change by at most a pixel per pixel, so a pixel well clear of every edge
                // tells us its neighbours share its coverage: skip them instead of measuring each.
                float steady = MathF.Abs(d) - (ramp * 0.5f + 1f);
                float empty = c <= 0f ? steady : 0f;
                foreach (Shape clip in clipShapes)
                {
                    float dc = clip.Distance(px, py) * scale;
                    float cc = Coverage(dc, 1f);
                    float margin = MathF.Abs(dc) - 1.5f;
                    if (cc <= 0f) empty = MathF.Max(empty, margin);
                    steady = MathF.Min(steady, margin);
                    c *= cc;
                }
                int run = 1;
                if (c <= 0f) run = Math.Max(1, (int)(MathF.Max(empty, steady) * SkipSafety));
                else if (c >= 1f) run = Math.Max(1, (int)(steady * SkipSafety));
                run = Math.Min(run, span - x);
                if (run == 1) cover[x] = c * opacity;
                else cover.AsSpan(x, run).Fill(c * opacity);
                if (c > 0f) { if (first < 0) first = x; last = x + run - 1; }
                x += run;
            }
            if (first < 0) continue;
            int count = last - first + 1;
            brush.Row((x0 + first + 0.5f) * unit, py, unit, colors.AsSpan(first, count));
            BlendRow((y * Width + x0 + first) * 4, colors.AsSpan(first, count), cover.AsSpan(first, count), mode);
        }
    }

    /// <summary>Paints every pixel (inside the clips) with <paramref name="brush"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillAll(Brush brush, BlendMode mode = BlendMode.Normal, float opacity = 1f)
    {
        if (clips.Count > 0)
        {
            Fill(Whole().Grow(2), brush, 1f, mode, opacity);
            return;
        }
        ColorF[] colors = rowColors;
        float[] cover = rowCover;
        cover.AsSpan().Fill(opacity);
        float unit = 1f / Scale;
        for (int y = 0; y < Height; y++)
        {
            brush.Row(0.5f * unit, (y + 0.5f) * unit, unit, colors);
            BlendRow(y * Width * 4, colors, cover, mode);
        }
    }

    /// <summary>Lays another canvas over this one, pixel for pixel, with its top-left corner at pixel (dx, dy).</summary>
    public void Draw(Canvas source, int dx, int dy, float opacity = 1f, BlendMode mode = BlendMode.Normal)
    {
        int sx0 = Math.Max(0, -dx), sx1 = Math.Min(source.Width, Width - dx);
        if (sx1 <= sx0) return;
        int count = sx1 - sx0;
        Span<ColorF> colors = rowColors.AsSpan(0, count);
        Span<float> cover = rowCover.AsSpan(0, count);
        cover.Fill(opacity);
        for (int sy = Math.Max(0, -dy); sy < source.Height && sy + dy < Height; sy++)
        {
            for (int n = 0; n < count; n++) colors[n] = source.GetPixel(sx0 + n, sy);
            BlendRow(((sy + dy) * Width + sx0 + dx) * 4, colors, cover, mode);
        }
    }

    /// <summary>The straight-alpha colour of one pixel.</summary>
    public ColorF GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = pixels[i + 3];
        return a <= 0f ? ColorF.Transparent : new ColorF(pixels[i] / a, pixels[i + 1] / a, pixels[i + 2] / a, a);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Picture ToPicture(string name)
    {
        // Every byte is written below, so the array need not be cleared first.
        var rgba = GC.AllocateUninitializedArray<byte>(Width * Height * 4);
        float[] p = pixels;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            float a = p[i + 3];
            if (a <= 0f)
            {
                rgba[i] = rgba[i + 1] = rgba[i + 2] = rgba[i + 3] = 0;
                continue;
            }
            float scale = a >= 1f ? 255f : 255f / a;
            rgba[i] = ToByte(p[i] * scale);
            rgba[i + 1] = ToByte(p[i + 1] * scale);
            rgba[i + 2] = ToByte(p[i + 2] * scale);
            rgba[i + 3] = ToByte(a * 255f);
        }
        return new Picture(name, Width, Height, rgba);
    }

    private static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)(v + 0.5f);

    /// <summary>How much of a pixel a shape covers, from its signed distance and the edge ramp's width.</summary>
    internal static float Coverage(float distance, float softness)
    {
        if (softness <= 1f) return Math.Clamp(0.5f - distance, 0f, 1f);
        float t = Math.Clamp(0.5f - distance / softness, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Blends a row of straight-alpha colours, each scaled by its amount, onto premultiplied pixels. A pixel is
    /// four floats, so each blend is one vector multiply-add.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BlendRow(int start, ReadOnlySpan<ColorF> colors, ReadOnlySpan<float> amounts, BlendMode mode)
    {
        // ColorF is four floats in R, G, B, A order, exactly a Vector4's X, Y, Z, W.
        Span<Vector4> dst = MemoryMarshal.Cast<float, Vector4>(pixels.AsSpan(start, colors.Length * 4));
        ReadOnlySpan<Vector4> src = MemoryMarshal.Cast<ColorF, Vector4>(colors);
        amounts = amounts[..dst.Length];
        src = src[..dst.Length];
        switch (mode)
        {
            case BlendMode.Normal:
                for (int n = 0; n < dst.Length; n++)
                {
                    float a = MathF.Min(src[n].W * amounts[n], 1f);
                    if (a <= 0f) continue;
                    dst[n] = Premultiplied(src[n], a) + dst[n] * (1f - a);
                }
                break;
            case BlendMode.Add:
                for (int n = 0; n < dst.Length; n++)
                {
                    float a = MathF.Min(src[n].W * amounts[n], 1f);
                    if (a <= 0f) continue;
                    Vector4 sum = Vector4.Min(dst[n] + Premultiplied(src[n], a), Vector4.One);
                    // Premultiplied colour may not exceed alpha, or un-premultiplying would overflow.
                    sum.W = MathF.Max(sum.W, MathF.Max(sum.X, MathF.Max(sum.Y, sum.Z)));
                    dst[n] = sum;
                }
                break;
            case BlendMode.Erase:
                for (int n = 0; n < dst.Length; n++)
                {
                    float a = MathF.Min(src[n].W * amounts[n], 1f);
                    if (a > 0f) dst[n] *= 1f - a;
                }
                break;
            case BlendMode.Atop:
                for (int n = 0; n < dst.Length; n++)
                {
                    float a = MathF.Min(src[n].W * amounts[n], 1f);
                    if (a <= 0f) continue;
                    Vector4 old = dst[n];
                    Vector4 mixed = Premultiplied(src[n], a) * old.W + old * (1f - a);
                    mixed.W = old.W;
                    dst[n] = mixed;
                }
                break;
        }
    }

    private static Vector4 Premultiplied(Vector4 straight, float alpha) => new Vector4(straight.X, straight.Y, straight.Z, 1f) * alpha;
}
