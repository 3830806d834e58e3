using Microsoft.Xna.Framework.Graphics;
using Swishmark.Platform.Drawing;

namespace Swishmark.Platform.Window;

/// <summary>Turns pictures into textures on first use (premultiplied, as the sprite batch blends them).</summary>
public sealed class TextureCache(GraphicsDevice device)
{
    public Texture2D White { get; } = MakeWhite(device);

    public Texture2D Get(Picture? picture)
    {
        if (picture is null) return White;
        if (picture.DeviceTexture is Texture2D t && !t.IsDisposed && t.GraphicsDevice == device) return t;
        var data = new byte[picture.Rgba.Length];
        for (var i = 0; i < data.Length; i += 4)
        {
            var a = picture.Rgba[i + 3];
            data[i] = (byte)(picture.Rgba[i] * a / 255);
            data[i + 1] = (byte)(picture.Rgba[i + 1] * a / 255);
            data[i + 2] = (byte)(picture.Rgba[i + 2] * a / 255);
            data[i + 3] = a;
        }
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
