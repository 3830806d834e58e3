using Swishmark.Engine.Input;

namespace Swishmark.Match;

/// <summary>The throws of a match, counted by the kind of input that made them.</summary>
public sealed class ThrowCounts
{
    public int Pointer { get; private set; }
    public int Keyboard { get; private set; }
    public int Gamepad { get; private set; }
    public int Total => Pointer + Keyboard + Gamepad;

    /// <summary>Raised after each throw is counted.</summary>
    public event Action<InputKind>? Counted;

    public void Count(InputKind kind)
    {
        switch (kind)
        {
            case InputKind.Keyboard: Keyboard++; break;
            case InputKind.Gamepad: Gamepad++; break;
            default: Pointer++; break;
        }
        Counted?.Invoke(kind);
    }

    /// <summary>The diagnostic log's line for the end of a match.</summary>
    public string EndLine(int mode, int score) =>
        $"match ended: mode {mode}, score {score}, throws {Total} (pointer {Pointer}, keyboard {Keyboard}, gamepad {Gamepad})";
}
