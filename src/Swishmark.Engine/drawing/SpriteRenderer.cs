using System.Numerics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Drawing;

/// <summary>Draws a picture centred on its object, <see cref="Size"/> world units large, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Component
{
    public Picture? Picture { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>
    /// The picture has no see-through pixels (a backdrop): as the lowest sprite filling the screen it is
    /// drawn in place of clearing the screen, and kept from frame to frame.
    /// </summary>
    public bool Opaque { get; set; }

    /// <summary>Higher orders draw on top.</summary>
    public int SortingOrder { get; set; }
}
