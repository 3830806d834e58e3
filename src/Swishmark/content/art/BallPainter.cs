using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>
/// Paints one round ball picture in layers: body, pattern, seams, then light and outline on top. Positions in
/// recipes are given on the unit disc (u right, v down, radius 1) so every skin fits the same circle.
/// </summary>
internal sealed class BallPainter
{
    /// <summary>
    /// The drawing space recipes are written in (96 units across). The ball touches the picture's edges so it
    /// fills the ball's world diameter.
    /// </summary>
    public const int Size = 96;

    /// <summary>Pixels across a skin: 64 per world unit over the ball's 1.28-unit diameter.</summary>
    public const int SkinPixels = 82;

    private const float Radius = Size / 2f - 0.75f;
    private const float Centre = Size / 2f;

    /// <param name="pixels">Pixels across; the recipes stay in the same 96-unit drawing space whatever the size.</param>
    public BallPainter(Brush body, int pixels = Size)
    {
        Canvas = new Canvas(pixels, pixels) { Scale = pixels / (float)Size };
        Body = new Circle(Centre, Centre, Radius);
        Canvas.Fill(Body, body);
    }

    public Canvas Canvas { get; }
    public Shape Body { get; }

    public static float X(float u) => Centre + u * Radius;
    public static float Y(float v) => Centre + v * Radius;
    public static float Len(float units) => units * Radius;

    /// <summary>The unit-disc coordinates of a pixel, for pattern functions.</summary>
    public static (float U, float V) Unit(float x, float y) => ((x - Centre) / Radius, (y - Centre) / Radius);

    public Circle CircleAt(float u, float v, float r) => new(X(u), Y(v), Len(r));

    /// <summary>Paints inside the ball only.</summary>
    public void Paint(Shape shape, Brush brush, float softness = 1f, BlendMode mode = BlendMode.Normal, float opacity = 1f)
    {
        using (Canvas.ClipTo(Body)) Canvas.Fill(shape, brush, softness, mode, opacity);
    }

    /// <summary>Covers the whole ball with a brush (patterns, textures).</summary>
    public void PaintAll(Brush brush, float opacity = 1f) => Canvas.Fill(Body, brush, 1f, BlendMode.Normal, opacity);

    /// <summary>The classic basketball lines, turned by <paramref name="tilt"/> radians.</summary>
    public void Seams(ColorF color, float width = 2.6f, float tilt = DefaultTilt) => Paint(SeamLines(width, tilt), color);

    /// <summary>The shape of the seams: two gently bowed great circles and the two side curves.</summary>
    public Shape SeamLines(float width, float tilt = DefaultTilt) =>
        TurnedCircle(0, -3.6f, 3.6f, tilt).Outline(width)
            .Union(TurnedCircle(3.6f, 0, 3.6f, tilt).Outline(width))
            .Union(SideCurve(-1, tilt).Outline(width))
            .Union(SideCurve(1, tilt).Outline(width));

    /// <summary>The circle whose edge makes the left (−1) or right (+1) side seam; its inside is the side panel.</summary>
    public Circle SideCurve(int side, float tilt = DefaultTilt) => TurnedCircle(side * 1.62f, 0, 1.12f, tilt);

    private const float DefaultTilt = -0.35f;

    private Circle TurnedCircle(float u, float v, float r, float tilt) =>
        CircleAt(u * MathF.Cos(tilt) - v * MathF.Sin(tilt), u * MathF.Sin(tilt) + v * MathF.Cos(tilt), r);

    /// <summary>Light from the upper left, shade to the lower right, a glossy highlight and a thin dark rim.</summary>
    public void Finish(float shade = 0.5f, float gloss = 0.55f, ColorF? outline = null)
    {
        Canvas.Shade(Body, X(-0.45f), Y(-0.5f), Len(1.75f), shade, 0.22f);
        Paint(new Ellipse(X(-0.38f), Y(-0.52f), Len(0.34f), Len(0.2f), -0.6f), ColorF.White.WithAlpha(gloss), Len(0.28f));
        Canvas.Fill(Body.Grow(-0.6f).Outline(1.6f), outline ?? new ColorF(0.08f, 0.05f, 0.04f, 0.55f));
    }

    public Picture ToPicture(string name)
    {
        Picture picture = Canvas.ToPicture(name);
        Canvas.Dispose();
        return picture;
    }
}
