using System.Numerics;
using Swishmark.Engine.Drawing;

namespace Swishmark.Engine.Ui;

/// <summary>What a control looks like from moment to moment.</summary>
public enum ControlState { Normal, Highlighted, Pressed, Disabled }

/// <summary>A control that presses can reach.</summary>
public abstract class UiControl : UiElement
{
    protected UiControl() => BlocksPointer = true;

    public bool Interactable { get; set; } = true;
    public ControlState State { get; internal set; }

    /// <summary>Whether the keyboard's and gamepad's focus can reach it (false for a control the keys work otherwise).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Whether it is its panel's main action, where the focus starts when the panel comes to the front.</summary>
    public bool StartsFocused { get; set; }

    /// <summary>Whether a press would work now: shown, interactable, not switched off by a group.</summary>
    public bool CanInteract => IsShown && Interactable && GroupsAllowInteraction;

    internal virtual void PointerDown(Vector2 screen) { }
    internal virtual void PointerDrag(Vector2 screen) { }
    internal virtual void PointerUp(Vector2 screen, bool inside) { }
}

/// <summary>A button: a picture whose colour follows its state, and a click on release over it.</summary>
public sealed class UiButton : UiControl
{
    public Picture? Picture { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Pixels of the picture's edges kept unstretched (nine-slice).</summary>
    public int Slice { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(235, 235, 235);
    public Color PressedColor { get; set; } = new(200, 200, 200);
    public Color DisabledColor { get; set; } = new(200, 200, 200, 128);

    public event Action? OnClick;

    /// <summary>The colour the button shows now: its own colour times its state colour.</summary>
    public Color CurrentColor => Color.Multiply(Interactable ? State switch
    {
        ControlState.Highlighted => HighlightedColor,
        ControlState.Pressed => PressedColor,
        _ => NormalColor,
    } : DisabledColor);

    /// <summary>Clicks the button as a press and release on it would; nothing happens if it cannot be used.</summary>
    public bool Click()
    {
        if (!CanInteract) return false;
        OnClick?.Invoke();
        return true;
    }

    internal override void PointerUp(Vector2 screen, bool inside)
    {
        if (inside) Click();
    }
}

/// <summary>An on/off switch.</summary>
public sealed class UiToggle : UiControl
{
    private bool isOn;

    public Color OnColor { get; set; } = new(90, 200, 120);
    public Color OffColor { get; set; } = new(120, 120, 130);

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the value without telling the listeners (for showing a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    public bool Toggle()
    {
        if (!CanInteract) return false;
        IsOn = !IsOn;
        return true;
    }

    internal override void PointerUp(Vector2 screen, bool inside)
    {
        if (inside) Toggle();
    }
}

/// <summary>A horizontal slider from <see cref="MinValue"/> to <see cref="MaxValue"/>.</summary>
public sealed class UiSlider : UiControl
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }

    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
            if (WholeNumbers) v = MathF.Round(v);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v) => value = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));

    /// <summary>0 to 1: where the handle stands.</summary>
    public float NormalizedValue => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);

    internal override void PointerDown(Vector2 screen) => SetFromScreen(screen);
    internal override void PointerDrag(Vector2 screen) => SetFromScreen(screen);

    private void SetFromScreen(Vector2 screen)
    {
        var r = ScreenRect;
        if (r.Width <= 0) return;
        var t = Math.Clamp((screen.X - r.X) / r.Width, 0, 1);
        Value = MinValue + (MaxValue - MinValue) * t;
    }
}

/// <summary>A drop-down list: shows the chosen option; a click opens the list, a click on an option picks it.</summary>
public sealed class UiDropdown : UiControl
{
    private int value;

    public List<string> Options { get; } = new();
    public bool IsExpanded { get; private set; }

    /// <summary>The option the keyboard's focus is on while the list is open (it is chosen with Enter).</summary>
    public int Highlighted { get; set; } = -1;

    /// <summary>The picture at the right end that says a list opens here (pointing down; drawn turned over while open).</summary>
    public Picture? Caret { get; set; }
    public float OptionHeight { get; set; } = 56;

    public event Action<int>? OnValueChanged;

    public int Value
    {
        get => value;
        set
        {
            var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    public string Caption => value >= 0 && value < Options.Count ? Options[value] : "";

    public void SetValueWithoutNotify(int v) => value = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);

    /// <summary>The screen rectangle of option <paramref name="index"/> while the list is open.</summary>
    public RectangleF OptionRect(int index)
    {
        var r = ScreenRect;
        return new RectangleF(r.X, r.Y + r.Height + index * OptionHeight, r.Width, OptionHeight);
    }

    public void Open() { if (CanInteract) IsExpanded = true; }
    public void Close() => IsExpanded = false;

    /// <summary>Picks an option as a click on it would.</summary>
    public bool Select(int index)
    {
        if (!CanInteract || index < 0 || index >= Options.Count) return false;
        IsExpanded = false;
        Value = index;
        return true;
    }

    internal bool HitsOption(Vector2 screen, out int index)
    {
        index = -1;
        if (!IsExpanded) return false;
        for (var i = 0; i < Options.Count; i++)
            if (OptionRect(i).Contains(screen)) { index = i; return true; }
        return false;
    }

    internal override void PointerUp(Vector2 screen, bool inside)
    {
        if (HitsOption(screen, out var i)) Select(i);
        else if (inside) IsExpanded = !IsExpanded;
        else IsExpanded = false;
    }
}

public enum TextContent { Standard, Alphanumeric, Integer }

/// <summary>A one-line text field; the keyboard types into it while it has the focus.</summary>
public sealed class UiTextField : UiControl
{
    private string text = "";

    public int CharacterLimit { get; set; }
    public TextContent Content { get; set; } = TextContent.Standard;
    public bool UpperCase { get; set; }
    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = 32;
    public bool IsFocused { get; internal set; }

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;

    public string Text
    {
        get => text;
        set
        {
            var v = Filter(value ?? "");
            if (v == text) return;
            text = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>Types characters as the keyboard would (backspace is '\b', enter '\n' ends the edit).</summary>
    public void Type(string characters)
    {
        if (!CanInteract) return;
        foreach (var ch in characters)
        {
            if (ch == '\b') { if (text.Length > 0) Text = text[..^1]; }
            else if (ch is '\n' or '\r') { EndEdit(); return; }
            else Text = text + ch;
        }
    }

    /// <summary>What a paste keeps of the clipboard's text (all of it unless the field says otherwise).</summary>
    public Func<string, string>? PasteFilter { get; set; }

    /// <summary>Pastes text at the end, as the keyboard's paste does; line breaks and other control characters are dropped.</summary>
    public void Paste(string clip)
    {
        if (CanInteract) Text = text + (PasteFilter?.Invoke(clip) ?? clip);
    }

    public void Focus() { if (CanInteract) IsFocused = true; }

    public void EndEdit()
    {
        IsFocused = false;
        OnEndEdit?.Invoke(text);
    }

    internal override void PointerUp(Vector2 screen, bool inside)
    {
        if (inside) Focus();
    }

    private string Filter(string value)
    {
        var chars = value.Where(c => !char.IsControl(c) && Content switch
        {
            TextContent.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            TextContent.Integer => char.IsAsciiDigit(c),
            _ => true,
        });
        var s = new string(chars.ToArray());
        if (UpperCase) s = s.ToUpperInvariant();
        if (CharacterLimit > 0 && s.Length > CharacterLimit) s = s[..CharacterLimit];
        return s;
    }
}
