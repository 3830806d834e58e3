using System.Numerics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Input;
using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Ui;

/// <summary>
/// Screens over a scene, one on top of the other: <see cref="Push"/> opens a screen over the current one,
/// <see cref="Pop"/> closes the top one, and back (Esc, the gamepad's B) closes the top one when it allows it.
/// The screens are children of the stack's object; the open ones draw in stack order (the top one last) and
/// only the top one gets the pointer and the keyboard's focus. Invariant: a screen's object is active exactly
/// while it is on the stack.
/// </summary>
public sealed class ScreenStack : Component
{
    private readonly List<UiScreen> open = new();

    public IReadOnlyList<UiScreen> Screens => open;
    public UiScreen? Top => open.Count == 0 ? null : open[^1];
    public int Count => open.Count;

    /// <summary>Raised after any push or pop, with the new top (or null).</summary>
    public event Action<UiScreen?>? TopChanged;

    public bool Contains(UiScreen screen) => open.Contains(screen);

    /// <summary>
    /// Makes a closed screen of type <typeparamref name="T"/> under the stack: a full-screen root object that
    /// blocks the pointer (tinted with <paramref name="shade"/>, clear by default) holding the screen
    /// component. Build its contents under <c>screen.GameObject</c>; open it with <see cref="Push"/>.
    /// </summary>
    public T Add<T>(string name, T screen, Color? shade = null) where T : UiScreen
    {
        var root = Scene.CreateObject(name, GameObject);
        root.AddComponent(new UiImage { Stretch = true, Color = shade ?? Color.Clear, BlocksPointer = true, Size = Vector2.Zero });
        root.SetActive(false);
        screen.Stack = this;
        return root.AddComponent(screen);
    }

    public T Add<T>(string name, Color? shade = null) where T : UiScreen, new() => Add(name, new T(), shade);

    /// <summary>Opens <paramref name="screen"/> on top; one already open is brought to the top.</summary>
    public void Push(UiScreen screen)
    {
        if (screen.Stack != this) throw new ArgumentException($"{screen.GameObject.Name} belongs to another stack.", nameof(screen));
        if (Top == screen) return;
        if (!open.Contains(screen)) screen.OnOpening();
        var covered = Top;
        var reopened = open.Remove(screen);
        open.Add(screen);
        screen.GameObject.SetAsLastSibling();
        screen.GameObject.SetActive(true);
        covered?.OnCovered();
        if (reopened) screen.OnUncovered(); else screen.RaiseOpened();
        TopChanged?.Invoke(Top);
    }

    /// <summary>Closes the top screen; false when there is none.</summary>
    public bool Pop()
    {
        if (Top is not { } top) return false;
        Close(top);
        return true;
    }

    /// <summary>Closes <paramref name="screen"/> wherever it stands; the one below the top comes back when the top goes.</summary>
    public void Close(UiScreen screen)
    {
        var index = open.IndexOf(screen);
        if (index < 0) return;
        var wasTop = index == open.Count - 1;
        open.RemoveAt(index);
        screen.GameObject.SetActive(false);
        screen.RaiseClosed();
        if (wasTop) Top?.OnUncovered();
        TopChanged?.Invoke(Top);
    }

    /// <summary>Closes screens from the top until <paramref name="screen"/> is on top (it stays open).</summary>
    public void CloseAbove(UiScreen screen)
    {
        if (!Contains(screen)) return;
        while (Top is { } top && top != screen) Close(top);
    }

    protected internal override void Update()
    {
        var services = Scene.Services;
        if (!services.BackWentDown() || Top is not { ClosesOnBack: true } top || UnderAnotherStack()) return;
        services.TryTakeBack();
        Close(top);
    }

    /// <summary>Whether a stack on a canvas drawn above this one has a screen open: back is then its to answer.</summary>
    private bool UnderAnotherStack()
    {
        var order = CanvasOrder(this);
        foreach (var other in Scene.FindAll<ScreenStack>())
            if (other != this && other.Count > 0 && other.IsActiveAndEnabled && CanvasOrder(other) > order) return true;
        return false;
    }

    private static int CanvasOrder(ScreenStack stack)
    {
        for (var o = stack.GameObject; o is not null; o = o.Parent)
            if (o.GetComponent<UiCanvas>() is { } canvas) return canvas.SortOrder;
        return 0;
    }
}
