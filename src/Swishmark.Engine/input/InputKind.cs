namespace Swishmark.Engine.Input;

/// <summary>The kinds of input a player plays with.</summary>
public enum InputKind
{
    /// <summary>The mouse, a touchpad or a finger.</summary>
    Pointer,
    Keyboard,
    Gamepad,
}
