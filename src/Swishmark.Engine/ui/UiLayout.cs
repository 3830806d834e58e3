using System.Numerics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Ui;

/// <summary>
/// A component that places the elements of its object's children instead of their own anchors. It sits on
/// the same object as the parent element; <see cref="UiElement.ScreenRect"/> asks it first.
/// </summary>
public interface IUiLayout
{
    /// <summary>The rectangle of <paramref name="child"/>, or false when the layout leaves it to its anchors.</summary>
    bool TryPlace(UiElement child, RectangleF parent, out RectangleF rect);
}

public enum LayoutDirection { Row, Column }

/// <summary>Where children sit across a row or column: at its start, centre or end, or stretched over it.</summary>
public enum CrossAlign { Start, Center, End, Stretch }

/// <summary>
/// Lays the shown children out one after another, left to right (a row) or top to bottom (a column),
/// with <see cref="Spacing"/> between them and <see cref="Padding"/> inside the parent, each at its own
/// <see cref="UiElement.Size"/> along the line. <see cref="Justify"/> places the whole line inside the parent
/// (0 start, 0.5 centred, 1 end). A child's <see cref="UiElement.Offset"/> still nudges it; a child with
/// <see cref="UiElement.IgnoreLayout"/> keeps its anchors.
/// </summary>
public sealed class UiLinearLayout : Component, IUiLayout
{
    public LayoutDirection Direction { get; set; } = LayoutDirection.Column;
    public float Spacing { get; set; }
    public float Padding { get; set; }
    public CrossAlign Align { get; set; } = CrossAlign.Center;
    public float Justify { get; set; }

    /// <summary>The length of the laid-out line along its direction, padding included.</summary>
    public float ContentLength
    {
        get
        {
            var length = 2 * Padding;
            var n = 0;
            foreach (var e in Placed())
            {
                length += Along(e.Size);
                n++;
            }
            return length + Math.Max(0, n - 1) * Spacing;
        }
    }

    public bool TryPlace(UiElement child, RectangleF parent, out RectangleF rect)
    {
        rect = default;
        if (child.IgnoreLayout || child.GameObject.Parent != GameObject) return false;
        var lineLength = Direction == LayoutDirection.Column ? parent.Height : parent.Width;
        var start = Padding + MathF.Max(0, lineLength - ContentLength) * Justify;
        foreach (var e in Placed())
        {
            if (e == child)
            {
                rect = Slot(e, parent, start);
                return true;
            }
            start += Along(e.Size) + Spacing;
        }
        return false;
    }

    private RectangleF Slot(UiElement e, RectangleF parent, float start)
    {
        var cross = Direction == LayoutDirection.Column ? parent.Width : parent.Height;
        var size = e.Size;
        var across = Align == CrossAlign.Stretch ? cross - 2 * Padding : Direction == LayoutDirection.Column ? size.X : size.Y;
        var along = Along(size);
        var at = Align switch
        {
            CrossAlign.Start or CrossAlign.Stretch => Padding,
            CrossAlign.End => cross - Padding - across,
            _ => (cross - across) / 2,
        };
        var r = Direction == LayoutDirection.Column
            ? new RectangleF(parent.X + at, parent.Y + start, across, along)
            : new RectangleF(parent.X + start, parent.Y + at, along, across);
        r = r with { X = r.X + e.Offset.X, Y = r.Y + e.Offset.Y };
        return e.Scale == 1 ? r : r.ScaledAboutCenter(e.Scale);
    }

    private float Along(Vector2 size) => Direction == LayoutDirection.Column ? size.Y : size.X;

    /// <summary>The first element of each shown child, in order.</summary>
    private IEnumerable<UiElement> Placed()
    {
        foreach (var child in GameObject.Children)
        {
            if (!child.ActiveSelf) continue;
            var e = child.GetComponent<UiElement>();
            if (e is { IgnoreLayout: false }) yield return e;
        }
    }
}

/// <summary>
/// A scrolling list: a viewport that clips what it holds, with a <see cref="Content"/> column taller than
/// it. Dragging the list (or a control inside it, once the drag passes a few pixels) scrolls it; the
/// offset stays between the top and the last row.
/// </summary>
public sealed class UiScrollList : UiControl, IUiLayout
{
    private float scroll;
    private float dragStartY;
    private float scrollAtDragStart;

    public UiScrollList()
    {
        ClipsChildren = true;
    }

    /// <summary>The column that holds the rows; add rows as its children.</summary>
    public GameObject Content { get; private set; } = null!;

    public UiLinearLayout ContentLayout { get; private set; } = null!;

    /// <summary>How far the content is scrolled up, in pixels, 0 at the top.</summary>
    public float ScrollOffset
    {
        get => scroll = Math.Clamp(scroll, 0, MaxScroll);
        set => scroll = Math.Clamp(value, 0, MaxScroll);
    }

    public float MaxScroll => MathF.Max(0, ContentLayout.ContentLength - ScreenRect.Height);

    /// <summary>Pixels the pointer moves before a press on a row becomes a scroll.</summary>
    public const float DragThreshold = 12;

    protected internal override void Awake()
    {
        Content = Scene.CreateObject(GameObject.Name + " Content", GameObject);
        Content.AddComponent(new UiImage { Color = Color.Clear });
        ContentLayout = Content.AddComponent(new UiLinearLayout { Direction = LayoutDirection.Column, Align = CrossAlign.Center });
    }

    public bool TryPlace(UiElement child, RectangleF parent, out RectangleF rect)
    {
        rect = default;
        if (child.GameObject != Content) return false;
        rect = new RectangleF(parent.X, parent.Y - ScrollOffset, parent.Width, MathF.Max(parent.Height, ContentLayout.ContentLength));
        return true;
    }

    /// <summary>Scrolls so that <paramref name="row"/> is wholly in view.</summary>
    public void ScrollIntoView(UiElement row)
    {
        var view = ScreenRect;
        var r = row.ScreenRect;
        if (r.Y < view.Y) ScrollOffset -= view.Y - r.Y;
        else if (r.Y + r.Height > view.Y + view.Height) ScrollOffset += r.Y + r.Height - view.Y - view.Height;
    }

    internal override void PointerDown(Vector2 screen) => BeginDrag(screen);

    internal void BeginDrag(Vector2 screen)
    {
        dragStartY = screen.Y;
        scrollAtDragStart = ScrollOffset;
    }

    internal override void PointerDrag(Vector2 screen) => ScrollOffset = scrollAtDragStart + (dragStartY - screen.Y);
}
