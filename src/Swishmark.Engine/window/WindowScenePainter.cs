using Microsoft.Xna.Framework.Graphics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Window;

/// <summary>
/// The window's scene painter: the scene drawn by a renderer of its own into a target of the asked size, then
/// read back. On the window's thread only (the graphics device's), between frames or in a frame's update.
/// </summary>
internal sealed class WindowScenePainter(GraphicsDevice device, SceneRenderer renderer) : IScenePainter
{
    private RenderTarget2D? target;

    public byte[]? Paint(Scene scene, int width, int height, float frameSeconds)
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096) return null;
        var bound = device.GetRenderTargets();
        var viewport = device.Viewport;
        try
        {
            if (target is null || target.Width != width || target.Height != height)
            {
                target?.Dispose();
                target = new RenderTarget2D(device, width, height);
            }
            device.SetRenderTarget(target);
            device.Viewport = new Viewport(0, 0, width, height);
            device.Clear(Microsoft.Xna.Framework.Color.Black);
            var size = scene.Services.ScreenSize;
            renderer.Draw(scene, frameSeconds, MathF.Min(width / size.X, height / size.Y));
            device.SetRenderTarget(null);
            var rgba = new byte[width * height * 4];
            target.GetData(rgba);
            return rgba;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Write("A scene could not be drawn into a picture (" + e.Message + ")");
            return null;
        }
        finally
        {
            if (bound.Length == 0) device.SetRenderTarget(null);
            else device.SetRenderTargets(bound);
            device.Viewport = viewport;
        }
    }
}
