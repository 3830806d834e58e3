using System.Numerics;
using Swishmark.Engine.Input;
using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Ui;

/// <summary>
/// Routes the pointer to the interface of a scene before the scene's frame calls: a press on a shown
/// element that blocks the pointer is captured (the game never sees it); controls follow the press and
/// act on release (a button clicks when released over itself). The topmost element wins: later canvases
/// and later children draw on top, so they are tested first. Elements of a screen that another screen covers
/// get nothing, nor do the parts of elements that a clipping element cuts away. A press on a control inside
/// a scrolling list that is dragged further than a few pixels becomes a scroll of the list, and the mouse
/// wheel scrolls the list under the pointer.
/// </summary>
public sealed class UiEventSystem
{
    private UiControl? pressed;
    private Vector2 pressedAt;
    private readonly List<UiElement> order = new();

    /// <summary>The keyboard's and gamepad's focus.</summary>
    public UiNavigator Navigator { get; } = new();

    /// <summary>The frame's pointer, then keys and gamepad, for the interface of <paramref name="scene"/>.</summary>
    public void Process(Scene scene)
    {
        Process(scene, scene.Services.Pointer);
        Navigator.Process(scene);
    }

    public void Process(Scene scene, PointerInput pointer)
    {
        var position = pointer.ScreenPosition;
        if (pointer.RawWentDown)
        {
            CollectDrawOrder(scene);
            var at = pointer.PressPosition;
            var hit = TopmostAt(at);
            FocusOnly(hit as UiTextField);
            if (hit is not null)
            {
                pointer.CapturedByInterface = true;
                pressed = hit as UiControl;
                if (pressed is not null && !pressed.CanInteract) pressed = null;
                if (pressed is not null)
                {
                    pressed.State = ControlState.Pressed;
                    pressed.PointerDown(at);
                    pressedAt = at;
                    Navigator.PointedAt(pressed);
                }
            }
            else
            {
                CloseDropdowns();
            }
        }
        if (pointer.WheelDelta != 0 && pressed is null) Scroll(scene, pointer.ScreenPosition, pointer.WheelDelta);
        if (pressed is not null && pointer.RawHeld)
        {
            if (pressed is not (UiScrollList or UiSlider) && ScrollListAbove(pressed) is { } list
                && Vector2.Distance(position, pressedAt) > UiScrollList.DragThreshold)
            {
                pressed.State = ControlState.Normal;
                pressed = list;
                list.BeginDrag(pressedAt);
            }
            pressed.PointerDrag(position);
        }
        if (pointer.RawCameUp && pressed is not null)
        {
            position = pointer.ReleasePosition;
            var control = pressed;
            pressed = null;
            control.State = ControlState.Normal;
            var inside = control.Contains(position) || control is UiDropdown { IsExpanded: true };
            if (control.CanInteract) control.PointerUp(position, inside);
        }
    }

    /// <summary>The focused text field of the scene, if any (the keyboard types into it).</summary>
    public static UiTextField? Focused(Scene scene)
    {
        var all = scene.AllComponents;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is UiTextField { IsAlive: true, IsFocused: true, IsShown: true } field) return field;
        return null;
    }

    /// <summary>Every shown element of the scene in drawing order (bottom first).</summary>
    // The shown canvases of the scene being collected, by sort order (equal orders as added); kept between frames.
    [ThreadStatic] private static List<UiCanvas>? canvases;

    public static void CollectDrawOrder(Scene scene, List<UiElement> into)
    {
        into.Clear();
        var shown = canvases ??= new List<UiCanvas>();
        shown.Clear();
        var all = scene.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not UiCanvas { IsAlive: true, IsShown: true } canvas) continue;
            var at = shown.Count;
            while (at > 0 && shown[at - 1].SortOrder > canvas.SortOrder) at--;
            shown.Insert(at, canvas);
        }
        foreach (var canvas in shown) Walk(canvas.GameObject, into);
        shown.Clear();
    }

    private void CollectDrawOrder(Scene scene) => CollectDrawOrder(scene, order);

    private static void Walk(GameObject obj, List<UiElement> into)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiElement e && e.IsShown) into.Add(e);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], into);
    }

    private UiElement? TopmostAt(Vector2 p)
    {
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (e is UiDropdown d && d.HitsOption(p, out _)) return d;
        }
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (!e.BlocksPointer || !e.GroupsAllowInteraction || !e.Contains(p)) continue;
            if (UiScreen.Of(e.GameObject) is { IsCovered: true }) continue;
            return e;
        }
        return null;
    }

    /// <summary>Pixels a list scrolls for one notch of the mouse wheel.</summary>
    public const float WheelStep = 80;

    /// <summary>The wheel scrolls the topmost list under the pointer that a press could reach.</summary>
    private void Scroll(Scene scene, Vector2 at, float notches)
    {
        CollectDrawOrder(scene);
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (!e.Contains(at) || !e.GroupsAllowInteraction || UiScreen.Of(e.GameObject) is { IsCovered: true }) continue;
            if (e is UiScrollList { CanInteract: true } list)
            {
                list.ScrollOffset -= notches * WheelStep;
                return;
            }
            // Something that takes presses lies over any list here (a dialog over a screen with a list, say).
            if (e.BlocksPointer && ScrollListAround(e) is null) return;
        }
    }

    private static UiScrollList? ScrollListAround(UiElement element)
    {
        for (var o = element.GameObject; o is not null; o = o.Parent)
            if (o.GetComponent<UiScrollList>() is { } list) return list;
        return null;
    }

    private static UiScrollList? ScrollListAbove(UiControl control)
    {
        for (var o = control.GameObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<UiScrollList>() is { } list && list.CanInteract) return list;
        return null;
    }

    private void FocusOnly(UiTextField? field)
    {
        foreach (var e in order)
            if (e is UiTextField f && f != field && f.IsFocused) f.EndEdit();
    }

    private void CloseDropdowns()
    {
        foreach (var e in order) if (e is UiDropdown d) d.Close();
    }
}
