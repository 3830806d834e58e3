using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Engine.Window;

namespace Swishmark.Tests.Engine;

/// <summary>
/// Whether the interface's texts fit the boxes they are drawn on (a button, a panel, a card: the nearest element
/// above them with a visible ground), measured with the window's own fonts and line breaks, at the size the
/// window draws them for the player's text size, headless.
/// </summary>
internal static class TextFit
{
    /// <summary>The size the window draws a text at, for the text size of its scene's services.</summary>
    public static float DrawnSize(UiText text)
    {
        var r = text.ScreenRect;
        var scale = text.EffectiveScale;
        return TextLayout.FittedSize(text.Text, text.FontSize, text.Bold, r.Width / scale, r.Height / scale, text.Scene.Services.TextScale);
    }

    /// <summary>Where a text is drawn in its element: its lines centred in height, placed across by its alignment.</summary>
    public static RectangleF Drawn(UiText text)
    {
        var r = text.ScreenRect;
        var scale = text.EffectiveScale;
        var (w, h) = TextLayout.Measure(text.Text, DrawnSize(text), text.Bold, r.Width / scale);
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

    /// <summary>
    /// The shown texts under <paramref name="root"/> that meet another control or a picture (an icon) that is
    /// not their own ground, whichever is drawn over the other: a text grown over its neighbour, or under it.
    /// Each with what it meets. What a panel shading the whole screen hides is no matter.
    /// </summary>
    public static List<string> Covering(GameObject root)
    {
        var found = new List<string>();
        var order = new List<UiElement>();
        UiEventSystem.CollectDrawOrder(root.Scene, order);
        var index = order.Select((e, i) => (e, i)).ToDictionary(p => p.e, p => p.i);
        var screen = root.Scene.Services.ScreenSize;
        var shades = order.Select((e, i) => (e, i)).Where(p => p.e is UiImage { Color.A: > 0 } or UiImage { BlocksPointer: true }
            && p.e.ScreenRect is var r && r.X <= 0 && r.Y <= 0 && r.Width >= screen.X && r.Height >= screen.Y).Select(p => p.i).ToList();
        var others = root.GetComponentsInChildren<UiElement>()
            .Where(e => e.IsShown && (e is UiControl { BlocksPointer: true } || e is UiImage { Picture: not null, Color.A: > 0 }))
            .ToList();
        foreach (var text in root.GetComponentsInChildren<UiText>())
        {
            if (!text.IsShown || text.Text.Trim().Length == 0) continue;
            var drawn = Drawn(text);
            // What a scrolling list shows of it (a row scrolled out of the list's view is not seen at all).
            var seen = text.ClipRect is { } textClip ? drawn.Intersect(textClip) : drawn;
            if (seen.Width <= 0 || seen.Height <= 0) continue;
            foreach (var other in others)
            {
                if (IsAncestor(other.GameObject, text.GameObject) || IsAncestor(text.GameObject, other.GameObject)) continue;
                // A panel that shades the whole screen between the two (in drawing order) hides the one under it.
                if (!index.TryGetValue(other, out var o) || !index.TryGetValue(text, out var t)) continue;
                if (shades.Any(i => i > Math.Min(o, t) && i < Math.Max(o, t))) continue;
                if (other.EffectiveAlpha <= 0.01f && other is not UiControl) continue;
                var r = other.ScreenRect;
                // Its ground: a panel, button or picture the text lies wholly within.
                if (drawn.X >= r.X && drawn.Y >= r.Y && drawn.X + drawn.Width <= r.X + r.Width && drawn.Y + drawn.Height <= r.Y + r.Height) continue;
                if (other.ClipRect is { } clip) r = r.Intersect(clip);
                var overlap = seen.Intersect(r);
                if (overlap.Width > 2 && overlap.Height > 2)
                    found.Add($"\"{text.Text}\" ({text.GameObject.Name}) drawn at {drawn} over {other.GameObject.Name} at {r}");
            }
        }
        return found;
    }

    private static bool IsAncestor(GameObject ancestor, GameObject of)
    {
        for (var o = of.Parent; o is not null; o = o.Parent)
            if (ReferenceEquals(o, ancestor)) return true;
        return false;
    }
}
