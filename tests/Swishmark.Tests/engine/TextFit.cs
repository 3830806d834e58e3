using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Engine.Window;

namespace Swishmark.Tests.Engine;

/// <summary>
/// Whether the interface's texts fit the boxes they are drawn on (a button, a panel, a card: the nearest element
/// above them with a visible ground), measured with the window's own fonts and line breaks, headless.
/// </summary>
internal static class TextFit
{
    /// <summary>Where a text is drawn in its element: its lines centred in height, placed across by its alignment.</summary>
    public static RectangleF Drawn(UiText text)
    {
        var r = text.ScreenRect;
        var scale = text.EffectiveScale;
        var (w, h) = TextLayout.Measure(text.Text, text.FontSize, text.Bold, r.Width / scale);
        (w, h) = (w * scale, h * scale);
        var x = text.Align switch { TextAlign.Left => r.X, TextAlign.Right => r.X + r.Width - w, _ => r.X + (r.Width - w) / 2 };
        return new RectangleF(x, r.Y + (r.Height - h) / 2, w, h);
    }

    public static bool Overlap(RectangleF a, RectangleF b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>The box a text is drawn on: the nearest element above it with a ground of its own, else the screen.</summary>
    public static RectangleF BoxOf(UiText text)
    {
        for (var o = text.GameObject.Parent; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is UiButton or UiDropdown or UiTextField || c is UiImage { Color.A: > 0 }) return ((UiElement)c).ScreenRect;
        var screen = text.Scene.Services.ScreenSize;
        return new RectangleF(0, 0, screen.X, screen.Y);
    }

    /// <summary>
    /// The shown texts under <paramref name="root"/> that leave their box, or come nearer its sides than
    /// <paramref name="sideMargin"/> pixels (and its top and bottom than a few): each with where it is drawn and its box.
    /// </summary>
    public static List<string> Misfits(GameObject root, float sideMargin = 6, float endMargin = 2)
    {
        var misfits = new List<string>();
        foreach (var text in root.GetComponentsInChildren<UiText>())
        {
            if (!text.IsShown || text.Text.Trim().Length == 0) continue;
            var drawn = Drawn(text);
            var box = BoxOf(text);
            if (drawn.X < box.X + sideMargin || drawn.X + drawn.Width > box.X + box.Width - sideMargin
                || drawn.Y < box.Y + endMargin || drawn.Y + drawn.Height > box.Y + box.Height - endMargin)
                misfits.Add($"\"{text.Text}\" ({text.GameObject.Name}) drawn at {drawn} on {box}");
        }
        return misfits;
    }
}
