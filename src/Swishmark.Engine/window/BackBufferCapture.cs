using Microsoft.Xna.Framework.Graphics;
using Swishmark.Engine.Drawing;
using XColor = Microsoft.Xna.Framework.Color;

namespace Swishmark.Engine.Window;

/// <summary>
/// Reads the window's back buffer after a frame has been drawn into it, before it is shown: the real frame,
/// letterbox and all, at the window's size in pixels. Requests made during a frame are answered by that
/// frame's draw.
/// </summary>
internal sealed class BackBufferCapture(GraphicsDevice device) : IFrameCapture
{
    private readonly List<FrameRequest> pending = new();

    public FrameRequest CaptureDrawnFrame()
    {
        var request = new FrameRequest();
        pending.Add(request);
        return request;
    }

    /// <summary>Called by the window once the frame is in the back buffer.</summary>
    public void FrameDrawn()
    {
        if (pending.Count == 0) return;
        RgbFrame? frame = null;
        string? error = null;
        try
        {
            frame = Read();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            Log.Write("The drawn frame could not be read back (" + e.Message + ")");
        }
        foreach (var request in pending)
            if (frame is not null) request.Complete(frame); else request.Fail(error!);
        pending.Clear();
    }

    private RgbFrame Read()
    {
        var width = device.PresentationParameters.BackBufferWidth;
        var height = device.PresentationParameters.BackBufferHeight;
        var pixels = new XColor[width * height];
        device.GetBackBufferData(pixels);
        var rgb = new byte[width * height * 3];
        for (int i = 0, o = 0; i < pixels.Length; i++, o += 3)
        {
            rgb[o] = pixels[i].R;
            rgb[o + 1] = pixels[i].G;
            rgb[o + 2] = pixels[i].B;
        }
        return new RgbFrame(width, height, rgb);
    }
}
