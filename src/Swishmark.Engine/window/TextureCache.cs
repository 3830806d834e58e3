using Microsoft.Xna.Framework.Graphics;
using Swishmark.Engine.Drawing;

namespace Swishmark.Engine.Window;

/// <summary>Turns pictures into textures on first use (premultiplied, as the sprite batch blends them).</summary>
public sealed class TextureCache(GraphicsDevice device)
{
    public Texture2D White { get; } = MakeWhite(device);

    public Texture2D Get(Picture? picture)
    {
        if (picture is null) return White;
        if (picture.DeviceTexture is Texture2D t && !t.IsDisposed && t.GraphicsDevice == device) return t;
        var data = picture.TakePremultiplied();
        var texture = new Texture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color);
        texture.SetData(data);
        picture.DeviceTexture = texture;
        return texture;
    }

    private static Texture2D MakeWhite(GraphicsDevice device)
    {
        var t = new Texture2D(device, 1, 1);
        t.SetData(new[] { Microsoft.Xna.Framework.Color.White });
        return t;
    }
}
