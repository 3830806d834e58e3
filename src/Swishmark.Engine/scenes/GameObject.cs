
namespace Swishmark.Engine.Scenes;

/// <summary>An object of a scene: a name, a tag, an active flag, a transform, children and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private readonly List<GameObject> children = new();
    private bool activeSelf = true;
    // Kept up to date when this object or an ancestor is shown, hidden or moved, so asking is not a walk up the tree.
    private bool activeInHierarchy = true;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>The contact vocabulary: what another object learns when it touches this one ("ground", ...).</summary>
    public string Tag { get; set; } = "";

    public Scene Scene { get; internal set; }
    public Transform Transform { get; }
    public GameObject? Parent { get; private set; }
    public ReadOnlyItems<GameObject> Children => new(children);
    public ReadOnlyItems<Component> Components => new(components);
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Set by the scene when the object is marked for removal; it goes at the end of the frame.</summary>
    public bool IsBeingRemoved { get; internal set; }

    private static int hierarchyStamp;

    /// <summary>Changes whenever any object anywhere gets another parent: what a cached world placement also depends on.</summary>
    internal static int HierarchyStamp => Volatile.Read(ref hierarchyStamp);

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Shows or hides the object with its children (hidden objects get no calls and draw nothing).</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        var was = ActiveInHierarchy;
        activeSelf = active;
        RefreshActiveInHierarchy();
        if (was != ActiveInHierarchy) PropagateActivation();
    }

    /// <summary>Hides and shows again at once, so an appearance animation starts over.</summary>
    public void Restart()
    {
        SetActive(false);
        SetActive(true);
    }

    public void SetParent(GameObject? parent, bool keepWorldPosition = false)
    {
        var world = Transform.Position;
        var worldRotation = Transform.Rotation;
        var wasActive = ActiveInHierarchy;
        Parent?.children.Remove(this);
        if (parent is null) Scene.AddRoot(this); else Scene.RemoveRoot(this);
        Parent = parent;
        Interlocked.Increment(ref hierarchyStamp);
        parent?.children.Add(this);
        Transform.Changed();
        RefreshActiveInHierarchy();
        if (keepWorldPosition)
        {
            Transform.Position = world;
            Transform.Rotation = worldRotation;
        }
        if (wasActive != ActiveInHierarchy) PropagateActivation();
    }

    /// <summary>Moves the object after its siblings, so it draws over them and is hit first.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is not { } parent) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.GameObject = this;
        components.Add(component);
        Scene.Register(component);
        component.Awake();
        if (component.IsActiveAndEnabled)
        {
            component.EnabledCallbackSent = true;
            component.OnEnable();
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in children)
            if (child.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>() where T : class
    {
        foreach (var c in components) if (c is T t) yield return t;
        foreach (var child in children)
            foreach (var t in child.GetComponentsInChildren<T>()) yield return t;
    }

    /// <summary>The first descendant (depth first) with the given name.</summary>
    public GameObject? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
            if (child.Find(name) is { } deeper) return deeper;
        }
        return null;
    }

    internal void RefreshEnabledState(Component c)
    {
        var now = c.IsActiveAndEnabled;
        if (now == c.EnabledCallbackSent) return;
        c.EnabledCallbackSent = now;
        if (now) c.OnEnable(); else c.OnDisable();
    }

    private void PropagateActivation()
    {
        // Copies, as the callbacks may add or remove components and children; pooled, as this runs in play.
        var count = components.Count;
        var own = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(own);
        try
        {
            for (var i = 0; i < count; i++) RefreshEnabledState(own[i]);
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(own, clearArray: true);
        }
        count = children.Count;
        var kids = System.Buffers.ArrayPool<GameObject>.Shared.Rent(count);
        children.CopyTo(kids);
        try
        {
            for (var i = 0; i < count; i++)
                if (kids[i].activeSelf) kids[i].PropagateActivation();
        }
        finally
        {
            System.Buffers.ArrayPool<GameObject>.Shared.Return(kids, clearArray: true);
        }
        Scene.OnActivationChanged(this);
    }

    internal void DetachForRemoval()
    {
        Parent?.children.Remove(this);
        Parent = null;
        Interlocked.Increment(ref hierarchyStamp);
        Transform.Changed();
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        var now = activeSelf && (Parent?.activeInHierarchy ?? true);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (now) Scene.MightStart();
        foreach (var child in children) child.RefreshActiveInHierarchy();
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in children) child.MoveToScene(scene);
    }

    public override string ToString() => Name;
}

