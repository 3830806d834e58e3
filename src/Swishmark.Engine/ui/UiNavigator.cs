using System.Numerics;
using Swishmark.Engine.Input;
using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Ui;

/// <summary>
/// The keyboard's and the gamepad's way through the interface. One control of the panel in front has the
/// focus: of the top screen of a stack, of a panel that shades the whole screen, or else of the whole interface,
/// together with whatever is drawn over it. Tab and Shift+Tab (or the gamepad's shoulder buttons) move it in
/// reading order; the arrow keys, the D-pad and the left stick move it to the nearest control that way, and
/// repeat while held. Enter, Space or the gamepad's A work it as a press and release would: a button clicks,
/// a switch flips, a text field starts taking typed text (Enter ends it), a drop-down list opens (up and down
/// pick an option, Enter chooses it, back closes the list), and a slider moves with left and right.
/// <para>The focus is shown once a key or button is pressed (a first press of one of these keys only shows it)
/// and hidden again when the pointer is used. It starts on the panel's main action (<see cref="UiControl.StartsFocused"/>, else the
/// first control in reading order) whenever another panel comes to the front, and a control in a scrolling
/// list is scrolled into view when it gets it. A key that finds no control to act on is left to the scene:
/// a match, whose only control while it is played is none, throws with Space.</para>
/// </summary>
public sealed class UiNavigator
{
    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.08f;

    /// <summary>How far the stick must lean for a move of the focus.</summary>
    public const float StickNavigation = 0.5f;

    /// <summary>How much of its range a slider moves for one press.</summary>
    public const int SliderSteps = 20;

    private readonly List<UiElement> order = new();
    private readonly List<UiControl> candidates = new();
    private readonly List<UiControl> reading = new();
    private UiElement? front;
    private Vector2 heldDirection;
    private double nextRepeat;
    private Vector2 stickDirection;

    /// <summary>The control with the focus, shown or not (null when the panel in front has none).</summary>
    public UiControl? Focused { get; private set; }

    /// <summary>Whether the focus is drawn: a key or button has been pressed since the pointer was last used.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The focused control while it is shown, else null: what the window draws the focus around.</summary>
    public UiControl? ShownFocus => IsShown && Focused is { CanInteract: true } c ? c : null;

    /// <summary>The pointer pressed on a control: it takes the focus (hidden, as the pointer is in use).</summary>
    internal void PointedAt(UiControl control)
    {
        if (control.Focusable) Focused = control;
    }

    /// <summary>
    /// The controls the focus can reach now, in reading order, as the last key found them (found afresh here
    /// for <paramref name="scene"/>).
    /// </summary>
    public IReadOnlyList<UiControl> Reachable(Scene scene)
    {
        CollectCandidates(scene);
        return reading;
    }

    /// <summary>
    /// Hides the focus until the next key or button press, which then only shows it: for a panel that comes
    /// by itself (a match's end) while the player is pressing keys for something else, so a press meant for
    /// that does not work the panel.
    /// </summary>
    public void HideUntilNextPress() => IsShown = false;

    /// <summary>Puts the focus on <paramref name="control"/> (shown or not, as it stands) when the focus can reach it.</summary>
    public bool FocusOn(UiControl control)
    {
        if (!control.IsAlive || !control.Focusable || !control.CanInteract) return false;
        Focus(control);
        return true;
    }

    internal void Process(Scene scene)
    {
        var services = scene.Services;
        var keys = services.Keys;
        var pad = services.Gamepad;
        if (services.Pointer.InUse) IsShown = false;

        var editing = keys.AnyWentDown || pad.InUse ? UiEventSystem.Focused(scene) : null;
        if (editing is not null && TypeInto(editing, services)) return;

        var move = Direction(keys, pad, services.Clock.UnscaledTime);
        var tab = keys.WentDown(GameKey.Tab) ? (keys.WentDownWith(GameKey.Tab, GameKey.Shift) ? -1 : 1)
            : pad.WentDown(GamepadButtons.RightShoulder) ? 1 : pad.WentDown(GamepadButtons.LeftShoulder) ? -1 : 0;
        var confirm = keys.WentDown(GameKey.Enter) || keys.WentDown(GameKey.Space) || pad.WentDown(GamepadButtons.A);
        var expanded = Focused is UiDropdown { IsExpanded: true };
        // Any other key or button (back, Space thrown in a match) also says the keys are in use: the next
        // panel to come shows its focus at once.
        if (!IsShown && move == Vector2.Zero && tab == 0 && !confirm && (keys.AnyWentDown || pad.InUse)) IsShown = true;
        if (move == Vector2.Zero && tab == 0 && !confirm && !IsShown && !expanded) return;

        CollectCandidates(scene);
        if (candidates.Count == 0)
        {
            // Nothing to reach: the key is the scene's (Space throws), and the keys are in use.
            if (keys.AnyWentDown || pad.InUse) IsShown = true;
            Focused = null;
            return;
        }
        if (Focused is null || !candidates.Contains(Focused)) Focus(DefaultFocus());
        if (move == Vector2.Zero && tab == 0 && !confirm && !(expanded && services.BackWentDown())) return;

        if (!IsShown)
        {
            // The first press only shows where the focus is.
            IsShown = true;
            TakeUsed(keys, pad, move, tab, confirm);
            if (Focused is not null) ScrollIntoView(Focused);
            return;
        }

        if (Focused is UiDropdown { IsExpanded: true } list)
        {
            if (services.TryTakeBack()) list.Close();
            else if (confirm) list.Select(list.Highlighted);
            else if (move.Y != 0) list.Highlighted = Math.Clamp(list.Highlighted + (int)move.Y, 0, list.Options.Count - 1);
            else if (tab != 0) { list.Close(); Focus(Next(tab)); }
            TakeUsed(keys, pad, move, tab, confirm);
            return;
        }
        if (Focused is UiSlider slider && move.X != 0)
        {
            var step = (slider.MaxValue - slider.MinValue) / SliderSteps;
            if (slider.WholeNumbers) step = MathF.Max(1, MathF.Round(step));
            slider.Value += step * move.X;
        }
        else if (move != Vector2.Zero) Focus(Nearest(move) ?? Focused);
        if (tab != 0) Focus(Next(tab));
        TakeUsed(keys, pad, move, tab, confirm);
        if (!confirm || Focused is null) return;
        Activate(Focused);
        // What it did may have brought another panel to the front: the focus goes there in the same frame.
        CollectCandidates(scene);
        if (Focused is null || !candidates.Contains(Focused)) Focus(DefaultFocus());
    }

    /// <summary>
    /// While a text field takes typed text: the text goes in, Enter ends the edit (the focus stays on the field),
    /// Tab ends it and moves on, back (Esc, B) ends it and goes no further back (the screen stays), and the
    /// other keys that type (Space, the arrows) do nothing else. True when the frame's keys were the field's.
    /// </summary>
    private bool TypeInto(UiTextField field, GameServices services)
    {
        var keys = services.Keys;
        foreach (var (text, pasted) in keys.Typed)
        {
            if (!field.IsFocused) break;
            if (pasted) field.Paste(text); else field.Type(text);
        }
        Focused = field;
        if (keys.TryTake(GameKey.Enter) && field.IsFocused) field.EndEdit();
        // A screen closed while typing would leave its field taking the keys when it opens again.
        if (services.TryTakeBack() && field.IsFocused) field.EndEdit();
        keys.TryTake(GameKey.Space);
        foreach (var key in Arrows) keys.TryTake(key);
        if (!keys.WentDown(GameKey.Tab)) return true;
        if (field.IsFocused) field.EndEdit();
        return false;
    }

    private static readonly GameKey[] Arrows = [GameKey.Up, GameKey.Down, GameKey.Left, GameKey.Right];

    /// <summary>This frame's move of the focus: a direction pressed now, or one held long enough to repeat.</summary>
    private Vector2 Direction(KeyInput keys, GamepadInput pad, double now)
    {
        var stick = pad.LeftStick;
        var stickNow = stick.Length() < StickNavigation ? Vector2.Zero
            : MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
        var pressed = Vector2.Zero;
        if (keys.WentDown(GameKey.Up) || pad.WentDown(GamepadButtons.DPadUp)) pressed = new Vector2(0, -1);
        else if (keys.WentDown(GameKey.Down) || pad.WentDown(GamepadButtons.DPadDown)) pressed = new Vector2(0, 1);
        else if (keys.WentDown(GameKey.Left) || pad.WentDown(GamepadButtons.DPadLeft)) pressed = new Vector2(-1, 0);
        else if (keys.WentDown(GameKey.Right) || pad.WentDown(GamepadButtons.DPadRight)) pressed = new Vector2(1, 0);
        else if (stickNow != Vector2.Zero && stickNow != stickDirection) pressed = stickNow;
        stickDirection = stickNow;

        var held = keys.IsHeld(GameKey.Up) || pad.IsHeld(GamepadButtons.DPadUp) ? new Vector2(0, -1)
            : keys.IsHeld(GameKey.Down) || pad.IsHeld(GamepadButtons.DPadDown) ? new Vector2(0, 1)
            : keys.IsHeld(GameKey.Left) || pad.IsHeld(GamepadButtons.DPadLeft) ? new Vector2(-1, 0)
            : keys.IsHeld(GameKey.Right) || pad.IsHeld(GamepadButtons.DPadRight) ? new Vector2(1, 0)
            : stickNow;
        if (pressed != Vector2.Zero || held != heldDirection)
        {
            heldDirection = held;
            nextRepeat = now + RepeatDelay;
            return pressed;
        }
        if (held == Vector2.Zero || now < nextRepeat) return Vector2.Zero;
        nextRepeat = now + RepeatInterval;
        return held;
    }

    private static void TakeUsed(KeyInput keys, GamepadInput pad, Vector2 move, int tab, bool confirm)
    {
        if (move != Vector2.Zero)
        {
            foreach (var key in Arrows) keys.TryTake(key);
            pad.TryTake(GamepadButtons.DPadUp);
            pad.TryTake(GamepadButtons.DPadDown);
            pad.TryTake(GamepadButtons.DPadLeft);
            pad.TryTake(GamepadButtons.DPadRight);
        }
        if (tab != 0)
        {
            keys.TryTake(GameKey.Tab);
            pad.TryTake(GamepadButtons.LeftShoulder);
            pad.TryTake(GamepadButtons.RightShoulder);
        }
        if (!confirm) return;
        keys.TryTake(GameKey.Enter);
        keys.TryTake(GameKey.Space);
        pad.TryTake(GamepadButtons.A);
    }

    /// <summary>Works a control as a press and release on it would.</summary>
    private static void Activate(UiControl control)
    {
        switch (control)
        {
            case UiButton button: button.Click(); break;
            case UiToggle toggle: toggle.Toggle(); break;
            case UiTextField field: field.Focus(); break;
            case UiDropdown list:
                list.Open();
                list.Highlighted = list.Value;
                break;
        }
    }

    private void Focus(UiControl? control)
    {
        Focused = control;
        if (control is not null && IsShown) ScrollIntoView(control);
    }

    /// <summary>Scrolls the lists around a control so that its row (the list's child it is in) is in view.</summary>
    private static void ScrollIntoView(UiControl control)
    {
        for (var o = control.GameObject; o.Parent is { } parent; o = parent)
            if (parent.Parent?.GetComponent<UiScrollList>() is { } list && ReferenceEquals(list.Content, parent)
                && o.GetComponent<UiElement>() is { } row)
                list.ScrollIntoView(row);
    }

    /// <summary>
    /// The controls the focus can reach: those a press could reach now, in the panel in front and whatever is
    /// drawn over it. The panel in front is the last-drawn element that shades the whole screen and blocks the
    /// pointer (a screen of a stack, a pause panel), or the whole interface when none does.
    /// </summary>
    private void CollectCandidates(Scene scene)
    {
        UiEventSystem.CollectDrawOrder(scene, order);
        var screen = scene.Services.ScreenSize;
        var from = 0;
        UiElement? newFront = null;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (!e.BlocksPointer || !e.GroupsAllowInteraction || UiScreen.Of(e.GameObject) is { IsCovered: true }) continue;
            var r = e.ScreenRect;
            if (r.X > 0.5f || r.Y > 0.5f || r.X + r.Width < screen.X - 0.5f || r.Y + r.Height < screen.Y - 0.5f) continue;
            from = i;
            newFront = e;
            break;
        }
        candidates.Clear();
        for (var i = from; i < order.Count; i++)
        {
            if (order[i] is not UiControl { Focusable: true, CanInteract: true } c || c is UiScrollList) continue;
            if (UiScreen.Of(c.GameObject) is { IsCovered: true }) continue;
            var r = c.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            candidates.Add(c);
        }
        SortReadingOrder();
        if (ReferenceEquals(newFront, front)) return;
        // Another panel has come to the front. One that went behind it keeps its focus for when it is in front
        // again; the new one starts on its main action, or where it was if it is back in front.
        if (front is not null && Focused is not null && front.IsShown) remembered[front] = Focused;
        foreach (var gone in remembered.Keys.Where(k => !k.IsShown).ToList()) remembered.Remove(gone);
        front = newFront;
        Focused = newFront is not null && remembered.Remove(newFront, out var kept) && candidates.Contains(kept) ? kept : DefaultFocus();
    }

    private readonly Dictionary<UiElement, UiControl> remembered = new();

    /// <summary>
    /// Top to bottom in rows, left to right in each: controls whose middles lie within a row's height share it.
    /// A scrolling list is read as one block where it stands, its rows in their order inside it (wherever
    /// they are scrolled to).
    /// </summary>
    private void SortReadingOrder()
    {
        places.Clear();
        foreach (var c in candidates) places.Add((c, PlaceOf(c), c.ScreenRect));
        places.Sort(static (a, b) => a.Place.Y.CompareTo(b.Place.Y));
        reading.Clear();
        var start = 0;
        while (start < places.Count)
        {
            var first = places[start].Place;
            var end = start + 1;
            while (end < places.Count && places[end].Place.Center.Y <= first.Y + first.Height) end++;
            places.Sort(start, end - start, InRow);
            start = end;
        }
        foreach (var p in places) reading.Add(p.Control);
    }

    private readonly List<(UiControl Control, RectangleF Place, RectangleF Own)> places = new();

    private static readonly Comparer<(UiControl Control, RectangleF Place, RectangleF Own)> InRow = Comparer<(UiControl, RectangleF Place, RectangleF Own)>
        .Create(static (a, b) => a.Place.X != b.Place.X ? a.Place.X.CompareTo(b.Place.X)
            : a.Own.Y != b.Own.Y ? a.Own.Y.CompareTo(b.Own.Y) : a.Own.X.CompareTo(b.Own.X));

    /// <summary>
    /// Whether <paramref name="c"/> scrolls in a list that <paramref name="from"/> is not in, and is out of its
    /// view: the arrows come into a list at the rows it shows (and go on to the others from there).
    /// </summary>
    private static bool OutOfViewElsewhere(UiControl c, UiControl from)
    {
        for (var o = c.GameObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiScrollList>() is not { } list) continue;
            if (IsInside(from.GameObject, o)) return false;
            var view = list.ScreenRect;
            var middle = c.ScreenRect.Center;
            return middle.Y < view.Y || middle.Y > view.Y + view.Height;
        }
        return false;
    }

    private static bool IsInside(GameObject obj, GameObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (ReferenceEquals(o, ancestor)) return true;
        return false;
    }

    /// <summary>Where a control stands for reading order: its own rectangle, or that of the outermost list it scrolls in.</summary>
    private static RectangleF PlaceOf(UiControl control)
    {
        var place = control.ScreenRect;
        for (var o = control.GameObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<UiScrollList>() is { } list) place = list.ScreenRect;
        return place;
    }

    private UiControl? DefaultFocus()
    {
        foreach (var c in reading)
            if (c.StartsFocused) return c;
        return reading.Count > 0 ? reading[0] : null;
    }

    private UiControl? Next(int step)
    {
        if (reading.Count == 0) return null;
        var at = Focused is null ? -1 : reading.IndexOf(Focused);
        if (at < 0) return step > 0 ? reading[0] : reading[^1];
        return reading[(at + step + reading.Count) % reading.Count];
    }

    /// <summary>
    /// The control nearest the focused one in <paramref name="direction"/>: among those whose middle lies that
    /// way, the one with the least distance along it plus twice the distance across (nothing across when their
    /// sides overlap), so a control straight ahead beats a nearer one off to the side. From a row of a
    /// scrolling list, the list's own rows that way come first, scrolled to or not: the arrows go through a
    /// list before they leave it.
    /// </summary>
    private UiControl? Nearest(Vector2 direction)
    {
        if (Focused is null) return DefaultFocus();
        if (ListOf(Focused) is { } list && Nearest(direction, list) is { } inList) return inList;
        return Nearest(direction, within: null);
    }

    /// <summary>The scrolling list a control's row is in (the innermost), or null.</summary>
    private static GameObject? ListOf(UiControl control)
    {
        for (var o = control.GameObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<UiScrollList>() is not null) return o;
        return null;
    }

    private UiControl? Nearest(Vector2 direction, GameObject? within)
    {
        var from = Focused!.ScreenRect;
        var origin = from.Center;
        UiControl? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, Focused) || OutOfViewElsewhere(c, Focused!)) continue;
            if (within is not null && !IsInside(c.GameObject, within)) continue;
            var r = c.ScreenRect;
            var along = Vector2.Dot(r.Center - origin, direction);
            if (along <= 1) continue;
            var overlaps = direction.X != 0
                ? r.Y < from.Y + from.Height && from.Y < r.Y + r.Height
                : r.X < from.X + from.Width && from.X < r.X + r.Width;
            var across = overlaps ? 0 : MathF.Abs(direction.X != 0 ? r.Center.Y - origin.Y : r.Center.X - origin.X);
            var score = along + 2 * across;
            if (score >= bestScore) continue;
            bestScore = score;
            best = c;
        }
        return best;
    }
}
