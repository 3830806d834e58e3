using System.Numerics;
using Swishmark.Platform.Input;
using Swishmark.Platform.Scenes;

namespace Swishmark.Platform.Ui;

/// <summary>
/// Routes the pointer to the interface of a scene before the scene's frame calls: a press on a shown
/// element that blocks the pointer is captured (the game never sees it); controls follow the press and
/// act on release (a button clicks when released over itself). The topmost element wins: later canvases
/// and later children draw on top, so they are tested first. Elements of a screen that another screen covers
/// get nothing, nor do the parts of elements that a clipping element cuts away. A press on a control inside
/// a scrolling list that is dragged further than a few pixels becomes a scroll of the list.
/// </summary>
public sealed class UiEventSystem
{
    private UiControl? pressed;
    private Vector2 pressedAt;
    private readonly List<UiElement> order = new();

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
                if (pressed is not null) { pressed.State = ControlState.Pressed; pressed.PointerDown(at); pressedAt = at; }
            }
            else
            {
                CloseDropdowns();
            }
        }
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
    public static UiTextField? Focused(Scene scene) => scene.FindAll<UiTextField>().FirstOrDefault(f => f.IsFocused && f.IsShown);

    /// <summary>Every shown element of the scene in drawing order (bottom first).</summary>
    public static void CollectDrawOrder(Scene scene, List<UiElement> into)
    {
        into.Clear();
        foreach (var canvas in scene.FindAll<UiCanvas>().Where(c => c.IsShown).OrderBy(c => c.SortOrder))
            Walk(canvas.GameObject, into);
    }

    private void CollectDrawOrder(Scene scene) => CollectDrawOrder(scene, order);

    private static void Walk(GameObject obj, List<UiElement> into)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var c in obj.Components)
            if (c is UiElement e && e.IsShown) into.Add(e);
        foreach (var child in obj.Children) Walk(child, into);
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
