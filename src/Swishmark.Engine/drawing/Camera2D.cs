using System.Numerics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Drawing;

/// <summary>
/// The scene's orthographic camera. It shows <see cref="OrthographicSize"/> world units above and below its
/// position, across the virtual screen (the design resolution, portrait), and turns screen points into world
/// points. Screen points have their origin at the top left, y down; world points have y up.
/// </summary>
public sealed class Camera2D : Component
{
    public float OrthographicSize { get; set; } = 10f;

    /// <summary>Added to the position while drawing, by a camera shake.</summary>
    public Vector2 ShakeOffset { get; set; }

    public Color BackgroundColor { get; set; } = new(24, 28, 40);

    private Vector2 ScreenSize => Scene.Services.ScreenSize;

    /// <summary>World units per virtual pixel.</summary>
    public float UnitsPerPixel => OrthographicSize * 2 / ScreenSize.Y;

    public float WorldWidth => ScreenSize.X * UnitsPerPixel;
    public float WorldHeight => OrthographicSize * 2;

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var center = Transform.Position2D;
        var u = UnitsPerPixel;
        return new Vector2(center.X + (screen.X - ScreenSize.X / 2) * u, center.Y - (screen.Y - ScreenSize.Y / 2) * u);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var center = Transform.Position2D + ShakeOffset;
        var u = UnitsPerPixel;
        return new Vector2((world.X - center.X) / u + ScreenSize.X / 2, ScreenSize.Y / 2 - (world.Y - center.Y) / u);
    }
}
