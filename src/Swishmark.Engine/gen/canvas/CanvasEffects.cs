namespace Swishmark.Engine.Gen;

/// <summary>Soft light and shade built from feathered fills.</summary>
public static class CanvasEffects
{
    /// <summary>A blurred copy of the shape, offset, painted under whatever comes next.</summary>
    public static void Shadow(this Canvas canvas, Shape shape, float dx, float dy, float blur, ColorF color) =>
        canvas.Fill(shape.Offset(dx, dy), color, blur);

    /// <summary>A halo of light around the shape, fading out over <paramref name="radius"/> pixels, added to what is there.</summary>
    public static void Glow(this Canvas canvas, Shape shape, float radius, ColorF color, float strength = 1f) =>
        canvas.Fill(shape.Grow(radius * 0.5f), color, radius, BlendMode.Add, strength);

    /// <summary>
    /// Rounds a body: a light from the upper left (<paramref name="lightX"/>, <paramref name="lightY"/> in pixels)
    /// brightens it there and darkens the far side, painted only where the body already is.
    /// </summary>
    public static void Shade(this Canvas canvas, Shape body, float lightX, float lightY, float reach, float darkness, float brightness = 0.25f)
    {
        canvas.Fill(body, new RadialGradient(lightX, lightY, reach,
            (0f, ColorF.White.WithAlpha(brightness)), (0.35f, ColorF.White.WithAlpha(0f)),
            (0.6f, ColorF.Black.WithAlpha(0f)), (1f, ColorF.Black.WithAlpha(darkness))), 1f, BlendMode.Atop);
    }
}
