using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Ui;

/// <summary>
/// A screen of a <see cref="ScreenStack"/>: a panel or dialog that is opened over the current screen and
/// closed again. It sits on the root object of the screen, a full-screen element that blocks the pointer,
/// so a press anywhere while it is on top belongs to it; the screens it covers stay drawn but get no
/// pointer input until it closes. Its hooks come in this order: <see cref="OnOpened"/> when pushed,
/// <see cref="OnCovered"/> / <see cref="OnUncovered"/> as other screens open over it and close again, and
/// <see cref="OnClosed"/> when popped (its object is then hidden, and built screens are kept for the next
/// opening).
/// </summary>
public class UiScreen : Component
{
    /// <summary>The stack the screen belongs to (set when it is added to one).</summary>
    public ScreenStack? Stack { get; internal set; }

    /// <summary>Whether Esc / back closes it when it is on top (false for a loading panel, say).</summary>
    public bool ClosesOnBack { get; set; } = true;

    /// <summary>Whether it is on the stack now.</summary>
    public bool IsOpen => Stack?.Contains(this) ?? false;

    /// <summary>Whether it is the screen on top of the stack.</summary>
    public bool IsTop => Stack?.Top == this;

    /// <summary>Whether it is open with another screen over it (it then gets no pointer input).</summary>
    public bool IsCovered => IsOpen && !IsTop;

    public event Action? Opened;
    public event Action? Closed;

    /// <summary>Opens the screen over the current one (or brings it to the top if it is open already).</summary>
    public void Open() => (Stack ?? throw new InvalidOperationException($"{GameObject.Name} is on no screen stack.")).Push(this);

    /// <summary>Closes the screen, wherever it stands in the stack.</summary>
    public void Close() => Stack?.Close(this);

    /// <summary>Called as the screen is about to open, before it is shown (a screen built on demand builds itself here).</summary>
    protected internal virtual void OnOpening() { }

    protected internal virtual void OnOpened() { }
    protected internal virtual void OnCovered() { }
    protected internal virtual void OnUncovered() { }
    protected internal virtual void OnClosed() { }

    internal void RaiseOpened()
    {
        OnOpened();
        Opened?.Invoke();
    }

    internal void RaiseClosed()
    {
        OnClosed();
        Closed?.Invoke();
    }

    /// <summary>Shows a panel: pushes it if it is a screen of a stack, else simply shows its object.</summary>
    public static void Show(GameObject? panel)
    {
        if (panel is null) return;
        if (panel.GetComponent<UiScreen>() is { Stack: not null } screen) screen.Open();
        else panel.SetActive(true);
    }

    /// <summary>Hides a panel: closes it if it is a screen of a stack, else simply hides its object.</summary>
    public static void Hide(GameObject? panel)
    {
        if (panel is null) return;
        if (panel.GetComponent<UiScreen>() is { Stack: not null } screen) screen.Close();
        else panel.SetActive(false);
    }

    /// <summary>Whether a panel is shown (open on its stack, or its object active).</summary>
    public static bool IsShown(GameObject? panel)
        => panel is not null && (panel.GetComponent<UiScreen>() is { Stack: not null } screen ? screen.IsOpen : panel.ActiveInHierarchy);

    /// <summary>The screen an object belongs to: the nearest one on it or above it.</summary>
    public static UiScreen? Of(GameObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<UiScreen>() is { } screen) return screen;
        return null;
    }
}
