using System.Numerics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Ui;

/// <summary>
/// An interface element: a rectangle laid out in its parent element's rectangle, in virtual screen pixels
/// (origin top left, y down). <see cref="Anchor"/> picks a point of the parent's rectangle (0,0 its top left,
/// 1,1 its bottom right), <see cref="Offset"/> moves from there, and <see cref="Pivot"/> says which point of
/// this element sits on it. <see cref="Stretch"/> fills the parent instead, less <see cref="Margin"/>.
/// Showing and hiding is the object's active flag; the elements are plain state, so a test reads them
/// without a window.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);
    public bool Stretch { get; set; }
    public float Margin { get; set; }

    /// <summary>Whether a press on this element belongs to the interface (panels block presses too).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>
    /// Scale applied around the pivot while drawing and hit testing (for pops and pulses). It carries to the
    /// children: a ribbon popping in takes its text along at the same size.
    /// </summary>
    public float Scale { get; set; } = 1f;

    /// <summary>This element's scale times that of every element above it: the size it is drawn at.</summary>
    public float EffectiveScale => Scale * InheritedScale;

    /// <summary>Whether a layout on the parent (a row, a column) leaves this element to its own anchors.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Whether what is below this element is cut to its rectangle, in drawing and in hit tests.</summary>
    public bool ClipsChildren { get; set; }

    public RectangleF ScreenRect
    {
        get
        {
            var parent = ParentRect;
            if (GameObject.Parent is { } p && !IgnoreLayout)
                foreach (var c in p.Components)
                    if (c is IUiLayout layout && layout.TryPlace(this, parent, out var placed)) return placed;
            if (Stretch) return new RectangleF(parent.X + Margin, parent.Y + Margin, parent.Width - 2 * Margin, parent.Height - 2 * Margin);
            var inherited = InheritedScale;
            var size = Size * (Scale * inherited);
            var anchor = new Vector2(parent.X + parent.Width * Anchor.X, parent.Y + parent.Height * Anchor.Y) + Offset * inherited;
            return new RectangleF(anchor.X - size.X * Pivot.X, anchor.Y - size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    private float InheritedScale
    {
        get
        {
            for (var o = GameObject.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<UiElement>() is { } e) return e.EffectiveScale;
            return 1f;
        }
    }

    /// <summary>The rectangle the clipping elements above this one leave visible, or null when none clips it.</summary>
    public RectangleF? ClipRect
    {
        get
        {
            RectangleF? clip = null;
            for (var o = GameObject.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<UiElement>() is { ClipsChildren: true } e)
                    clip = clip is { } c ? c.Intersect(e.ScreenRect) : e.ScreenRect;
            return clip;
        }
    }

    /// <summary>Opacity from the transparency groups above this element (and on its own object).</summary>
    public float EffectiveAlpha
    {
        get
        {
            var alpha = 1f;
            for (var o = GameObject; o is not null; o = o.Parent)
                if (o.GetComponent<UiGroup>() is { } g) alpha *= g.Alpha;
            return alpha;
        }
    }

    /// <summary>False when a transparency group above switches interaction off.</summary>
    public bool GroupsAllowInteraction
    {
        get
        {
            for (var o = GameObject; o is not null; o = o.Parent)
                if (o.GetComponent<UiGroup>() is { Interactable: false } or { BlocksRaycasts: false }) return false;
            return true;
        }
    }

    /// <summary>Whether it is shown: its object is active and it sits under a canvas.</summary>
    public bool IsShown => IsActiveAndEnabled;

    private RectangleF ParentRect
    {
        get
        {
            for (var o = GameObject.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<UiElement>() is { } e) return e.ScreenRect;
            var screen = Scene.Services.ScreenSize;
            return new RectangleF(0, 0, screen.X, screen.Y);
        }
    }

    /// <summary>Whether a screen point is on the element's visible part.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint) && (ClipRect is not { } clip || clip.Contains(screenPoint));
}

public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The overlap of two rectangles (empty, with zero size, when they do not meet).</summary>
    public RectangleF Intersect(RectangleF o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        var right = MathF.Min(X + Width, o.X + o.Width);
        var bottom = MathF.Min(Y + Height, o.Y + o.Height);
        return new RectangleF(x, y, MathF.Max(0, right - x), MathF.Max(0, bottom - y));
    }

    public RectangleF ScaledAboutCenter(float scale)
    {
        var c = Center;
        return new RectangleF(c.X - Width * scale / 2, c.Y - Height * scale / 2, Width * scale, Height * scale);
    }
}

/// <summary>The root of an interface: a full-screen rectangle drawn over the world.</summary>
public sealed class UiCanvas : UiElement
{
    public UiCanvas() => Stretch = true;

    public int SortOrder { get; set; }
}

/// <summary>A transparency group: fades everything below it and can switch its interaction off.</summary>
public sealed class UiGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>A picture or a plain rectangle, with a fill amount for bars and dials.</summary>
public sealed class UiImage : UiElement
{
    public Picture? Picture { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>0 to 1: how much of the image is drawn, from the left (or bottom, or clockwise from the top).</summary>
    public float FillAmount { get; set; } = 1f;

    public FillMethod Fill { get; set; } = FillMethod.None;
    public bool PreserveAspect { get; set; }

    /// <summary>Pixels of the picture's edges kept unstretched (nine-slice); 0 stretches the whole picture.</summary>
    public int Slice { get; set; }
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }

    /// <summary>A dark outline keeps text readable over busy backgrounds.</summary>
    public bool Outline { get; set; }

    public override string ToString() => Text;
}
