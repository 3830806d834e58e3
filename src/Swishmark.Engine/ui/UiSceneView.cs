using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Ui;

/// <summary>
/// Shows another scene in the element's rectangle, as that scene fills its own screen (its world and its
/// interface, scaled to fit): a scene a host of its own runs, such as a match played back from its replay. The
/// scene shown takes its input from its own host, never from this interface.
/// </summary>
public sealed class UiSceneView : UiElement
{
    /// <summary>The scene drawn here; nothing is drawn while it is null.</summary>
    public Scene? Shown { get; set; }

    /// <summary>The frame time the shown scene's particles advance by when drawn (its own frames', not this scene's).</summary>
    public float ShownFrameSeconds { get; set; }

    private static int alive;

    /// <summary>How many views exist in any scene: while there are none, a renderer looks for none.</summary>
    public static int Alive => Volatile.Read(ref alive);

    protected internal override void Awake()
    {
        base.Awake();
        Interlocked.Increment(ref alive);
    }

    protected internal override void OnDestroy()
    {
        Interlocked.Decrement(ref alive);
        base.OnDestroy();
    }
}
