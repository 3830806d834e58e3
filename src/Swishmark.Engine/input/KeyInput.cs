namespace Swishmark.Engine.Input;

/// <summary>The keys the game itself answers to; the window maps the device's keys onto them.</summary>
public enum GameKey
{
    /// <summary>Esc on the desktop, the back button on a phone: closes the top panel, pauses or resumes a match.</summary>
    Back,
}

/// <summary>
/// Key presses for the game, queued by the device (or a test) and seen for one frame. A press is meant for
/// one listener: the first that takes it with <see cref="TryTake"/> gets it, so Esc that closes a panel does
/// not also pause the match under it.
/// </summary>
public sealed class KeyInput
{
    private readonly Queue<GameKey> queued = new();
    private readonly HashSet<GameKey> pressed = new();

    public void Queue(GameKey key) => queued.Enqueue(key);

    /// <summary>Applies the queued presses; called by the host at the start of every frame.</summary>
    public void BeginFrame()
    {
        pressed.Clear();
        while (queued.TryDequeue(out var key)) pressed.Add(key);
    }

    /// <summary>Whether <paramref name="key"/> went down this frame and nobody has taken it yet.</summary>
    public bool WentDown(GameKey key) => pressed.Contains(key);

    /// <summary>Takes this frame's press of <paramref name="key"/>; true once per press.</summary>
    public bool TryTake(GameKey key) => pressed.Remove(key);
}
