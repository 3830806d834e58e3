namespace Swishmark.Engine.Drawing;

/// <summary>A drawn frame read back: 24-bit RGB pixels, row by row from the top, no alpha.</summary>
public sealed class RgbFrame
{
    public RgbFrame(int width, int height, byte[] rgb)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A frame needs at least one pixel.");
        if (rgb.Length != width * height * 3) throw new ArgumentException("Pixel data must hold width x height x 3 bytes.", nameof(rgb));
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }

    /// <summary>A frame of one colour (a headless run's stand-in for a drawing).</summary>
    public static RgbFrame Filled(int width, int height, Color color)
    {
        var rgb = new byte[width * height * 3];
        for (var i = 0; i < rgb.Length; i += 3)
        {
            rgb[i] = color.R;
            rgb[i + 1] = color.G;
            rgb[i + 2] = color.B;
        }
        return new RgbFrame(width, height, rgb);
    }
}

/// <summary>
/// A request for the next frame as drawn on the screen. It is done once that frame has been drawn and read
/// back; then <see cref="Frame"/> holds it, or <see cref="Error"/> says why it could not be read.
/// </summary>
public sealed class FrameRequest
{
    public bool IsDone { get; private set; }
    public RgbFrame? Frame { get; private set; }
    public string? Error { get; private set; }

    public void Complete(RgbFrame frame)
    {
        if (IsDone) return;
        Frame = frame;
        IsDone = true;
    }

    public void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }
}

/// <summary>
/// Reads back what the player sees: the whole window as drawn, at its size in pixels. Ask during a frame;
/// the request is answered after that frame has been drawn, so whatever the frame shows is in it.
/// </summary>
public interface IFrameCapture
{
    FrameRequest CaptureDrawnFrame();
}

/// <summary>
/// The capture of a run without a window: nothing is drawn, so it answers at once with the picture
/// <see cref="Source"/> gives (a test's), or a black frame of the virtual screen's size.
/// </summary>
public sealed class HeadlessFrameCapture : IFrameCapture
{
    public Func<RgbFrame>? Source { get; set; }

    /// <summary>How many frames were asked for.</summary>
    public int Captures { get; private set; }

    public FrameRequest CaptureDrawnFrame()
    {
        Captures++;
        var request = new FrameRequest();
        request.Complete(Source?.Invoke() ?? RgbFrame.Filled(720, 1280, Color.Black));
        return request;
    }
}
