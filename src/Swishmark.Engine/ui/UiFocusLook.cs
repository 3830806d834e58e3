using Swishmark.Engine.Drawing;

namespace Swishmark.Engine.Ui;

/// <summary>
/// How the window draws the keyboard's focus: a frame picture stretched around the focused control with its
/// corners kept (nine-slice), a little way outside it, breathing in and out. The application hands in its
/// own frame; without one the window draws a plain light frame with a dark edge.
/// </summary>
public static class UiFocusLook
{
    /// <summary>The frame, or null for the plain one.</summary>
    public static Picture? Frame { get; private set; }

    /// <summary>Pixels of the frame's edges kept unstretched.</summary>
    public static int Slice { get; private set; }

    /// <summary>How wide the frame's band is, from the picture's edge inwards, in its pixels.</summary>
    public static int Band { get; private set; }

    /// <summary>How far outside the control the frame's inner edge sits, in virtual pixels.</summary>
    public static float Outset { get; private set; } = 6;

    public static void Use(Picture frame, int slice, int band, float outset)
    {
        Frame = frame;
        Slice = slice;
        Band = band;
        Outset = outset;
    }
}
