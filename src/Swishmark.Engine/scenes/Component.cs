using System.Collections;
using Swishmark.Engine.Physics;
using Swishmark.Engine.Routines;

namespace Swishmark.Engine.Scenes;

/// <summary>
/// A behaviour attached to a scene object. The scene calls it at fixed moments, always on the main thread,
/// in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component is added (for a copy of a template: when the copy is
/// made), even if its object is inactive.</item>
/// <item><see cref="Start"/>: once, before its first <see cref="Update"/>: at scene start for the objects of
/// a new scene, otherwise on the frame after it was added; only while the component is enabled and its
/// object active.</item>
/// <item><see cref="Update"/>: once per frame while enabled and active.</item>
/// <item><see cref="OnTriggerEnter"/>: when one of its object's colliders begins to touch another collider
/// (trigger areas included), after the physics step that found it; enabled or not, as long as the object
/// is active.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/>: when it becomes enabled and active, or stops being.</item>
/// <item><see cref="OnDestroy"/>: once, when its object is removed; its routines end with it.</item>
/// </list>
/// A disabled component gets no frame calls, but its routines keep running (they end only with the object
/// or the scene), as a paused game still needs its timers to hold rather than vanish.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;

    internal bool Started { get; set; }
    internal bool EnabledCallbackSent { get; set; }

    /// <summary>Whether the component gets frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value) GameObject?.Scene.MightStart();
            GameObject?.RefreshEnabledState(this);
        }
    }

    /// <summary>True while enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject is { IsAlive: true, ActiveInHierarchy: true };

    /// <summary>False once its object has been removed.</summary>
    public bool IsAlive => GameObject is { IsAlive: true };

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(routine, this);

    public void StopAllRoutines() => Scene.Routines.StopOwnedBy(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
