using Microsoft.Xna.Framework.Graphics;
using Swishmark.Engine.Drawing;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XColor = Microsoft.Xna.Framework.Color;
using Vector2 = System.Numerics.Vector2;

namespace Swishmark.Engine.Window;

/// <summary>
/// The scene's backdrop (an opaque sprite under everything that fills the screen, such as a playing field), drawn once at the
/// target's size with smooth filtering and then copied pixel for pixel each frame, in place of clearing the
/// screen. The picture looks the same; the software renderer of a virtual screen, which spends much of an idle
/// frame filtering that one full-screen picture, copies it for far less. Drawn again only when the backdrop, the
/// camera (a shake) or the target's size changes.
/// </summary>
internal sealed class BackdropCache(GraphicsDevice device)
{
    private RenderTarget2D? cache;
    private (Picture? Picture, Color Color, Vector2 Center, Vector2 Size, bool Flip, int Width, int Height) drawn;

    /// <summary>Whether <paramref name="sprite"/> can stand for the clear: opaque, upright and covering the screen.</summary>
    public static bool Covers(SpriteRenderer sprite, Camera2D camera, Vector2 screen)
    {
        if (!sprite.Opaque || sprite.Picture is null || sprite.Transform.Rotation != 0) return false;
        var (center, size) = Placement(sprite, camera);
        return center.X - size.X / 2 <= 0.5f && center.Y - size.Y / 2 <= 0.5f
            && center.X + size.X / 2 >= screen.X - 0.5f && center.Y + size.Y / 2 >= screen.Y - 0.5f;
    }

    /// <summary>Draws the backdrop into the bound target (of <paramref name="width"/> by <paramref name="height"/> pixels).</summary>
    public void Draw(SpriteBatch batch, TextureCache textures, SpriteRenderer sprite, Camera2D camera, XMatrix transform, int width, int height)
    {
        var (center, size) = Placement(sprite, camera);
        var key = (sprite.Picture, sprite.Color, center, size, sprite.Transform.Scale.X < 0, width, height);
        if (cache is null || cache.IsDisposed || cache.Width != width || cache.Height != height || key != drawn)
        {
            Redraw(batch, textures, sprite, center, size, transform, width, height);
            drawn = key;
        }
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        batch.Draw(cache!, Microsoft.Xna.Framework.Vector2.Zero, XColor.White);
        batch.End();
    }

    private void Redraw(SpriteBatch batch, TextureCache textures, SpriteRenderer sprite, Vector2 center, Vector2 size, XMatrix transform,
        int width, int height)
    {
        var bound = device.GetRenderTargets();
        var viewport = device.Viewport; // the part of the window drawn into, which binding a target resets
        if (cache is null || cache.Width != width || cache.Height != height)
        {
            cache?.Dispose();
            cache = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        device.SetRenderTarget(cache);
        device.Clear(XColor.Black);
        var texture = textures.Get(sprite.Picture);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, transformMatrix: transform);
        batch.Draw(texture, new Microsoft.Xna.Framework.Vector2(center.X, center.Y), null, SceneRenderer.ToX(sprite.Color), 0,
            new Microsoft.Xna.Framework.Vector2(texture.Width / 2f, texture.Height / 2f),
            new Microsoft.Xna.Framework.Vector2(size.X / texture.Width, size.Y / texture.Height),
            sprite.Transform.Scale.X < 0 ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0);
        batch.End();
        device.SetRenderTargets(bound);
        device.Viewport = viewport;
    }

    private static (Vector2 Center, Vector2 Size) Placement(SpriteRenderer s, Camera2D camera)
    {
        var scale = s.Transform.Scale;
        var size = new Vector2(s.Size.X * MathF.Abs(scale.X), s.Size.Y * MathF.Abs(scale.Y)) / camera.UnitsPerPixel;
        return (camera.WorldToScreen(s.Transform.Position2D), size);
    }
}
