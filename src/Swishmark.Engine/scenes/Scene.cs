using System.Numerics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Physics;
using Swishmark.Engine.Routines;

namespace Swishmark.Engine.Scenes;

/// <summary>
/// One loaded scene: its objects, their components, its physics world, camera and routines. A frame runs,
/// in order: pending <see cref="Component.Start"/> calls, the fixed physics steps that the frame's game time
/// allows (each followed by its contact calls), every enabled component's <see cref="Component.Update"/>,
/// the routines whose waits are over, the removals that are due, then the end-of-frame routines.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly List<Component> components = new();
    private readonly List<Component> frameSnapshot = new();
    // Components not yet started, in the order they were added: the start pass looks at these only.
    private readonly List<Component> unstarted = new();
    private readonly List<Component> startSnapshot = new();
    private readonly Func<object?, bool> ownerCanRun;
    // Bumped whenever a component might have become able to start (added, enabled, shown); the start pass
    // has nothing to do while it stands still.
    private long startableChanges, startPassAt = -1;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> hasUpdate = new();
    private readonly List<GameObject> removeNow = new();
    private readonly List<GameObject> removeBatch = new();
    private readonly List<(GameObject Obj, double At)> removeLater = new();
    private readonly EffectPool effects;
    private bool componentsChanged;

    public Scene(string name, int buildIndex, GameServices services)
    {
        Name = name;
        BuildIndex = buildIndex;
        Services = services;
        Random = services.Random;
        Routines = new RoutineRunner(services.Clock);
        effects = new EffectPool(this);
        Physics = new PhysicsWorld();
        ownerCanRun = OwnerCanRun;
        var cameraObject = CreateObject("Main Camera");
        Camera = cameraObject.AddComponent<Camera2D>();
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public GameServices Services { get; }
    public GameClock Clock => Services.Clock;

    /// <summary>
    /// The scene's random source: the services' unless <see cref="SeedRandom"/> gave it one of its own. Every draw
    /// the rules make comes from here, so a scene seeded alike draws alike, whatever other scenes drew meanwhile.
    /// </summary>
    public GameRandom Random { get; private set; }

    /// <summary>Gives the scene a random source of its own, seeded with <paramref name="seed"/>.</summary>
    public void SeedRandom(int seed) => Random = new GameRandom(seed);

    /// <summary>
    /// Draws that choose only how something looks or sounds (which music plays), apart from <see cref="Random"/>,
    /// so that a machine with a sound device and one without draw the rules' numbers alike.
    /// </summary>
    public GameRandom LookRandom { get; } = new();

    /// <summary>The clock as it stood when the scene became the active one, just before its start calls.</summary>
    public GameClock.State ClockAtStart { get; internal set; }

    internal readonly List<GameClock.State> buildClocks = new();

    /// <summary>
    /// The clock at each step of the scene's build, the last one the step that made it active: a scene loaded in
    /// the background builds a step a frame, and what its objects do as they are made may read the clock.
    /// </summary>
    public IReadOnlyList<GameClock.State> BuildClocks => buildClocks;
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public Camera2D Camera { get; }
    public IReadOnlyList<GameObject> Roots => roots;
    public bool IsLoaded { get; private set; } = true;

    /// <summary>The director that loaded the scene; through it the scene asks for the next one.</summary>
    public SceneDirector? Director { get; internal set; }

    /// <summary>Every live component, in the order they were added.</summary>
    public IReadOnlyList<Component> AllComponents => components;

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var obj = new GameObject(this, name);
        roots.Add(obj);
        if (parent is not null) obj.SetParent(parent);
        return obj;
    }

    /// <summary>Makes a copy of <paramref name="template"/> at a world position and rotation.</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3 position, float rotation = 0, GameObject? parent = null)
        => template.Build(this, position, rotation, parent);

    /// <summary>
    /// Shows a fire-and-forget effect of <paramref name="template"/> for <paramref name="seconds"/> of game time:
    /// a copy whose time is up is hidden and shown again by the next call instead of a new one being built.
    /// </summary>
    public GameObject SpawnEffect(ObjectTemplate template, Vector3 position, float rotation, float seconds)
        => effects.Spawn(template, position, rotation, seconds);

    /// <summary>Removes an object and its children at the end of this frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj is null || !obj.IsAlive || obj.IsBeingRemoved) return;
        obj.IsBeingRemoved = true;
        removeNow.Add(obj);
    }

    /// <summary>Removes an object after <paramref name="seconds"/> of game time.</summary>
    public void Destroy(GameObject? obj, float seconds)
    {
        if (obj is null || !obj.IsAlive) return;
        if (seconds <= 0) { Destroy(obj); return; }
        removeLater.Add((obj, Clock.Time + seconds));
    }

    /// <summary>The first live object with this name, searching the whole scene.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in roots)
        {
            if (root.Name == name) return root;
            if (root.Find(name) is { } found) return found;
        }
        return null;
    }

    public IEnumerable<T> FindAll<T>() where T : class
    {
        foreach (var c in components) if (c is T t && c.IsAlive) yield return t;
    }

    public T? FindFirst<T>() where T : class => FindAll<T>().FirstOrDefault();

    /// <summary>Runs one frame; the clock has already been advanced by the host.</summary>
    public void RunFrame()
    {
        // Each pass that has nothing to do most frames is skipped here, where that costs one test.
        if (unstarted.Count > 0 && startPassAt != startableChanges) RunPendingStarts();
        Physics.Advance(Clock.DeltaTime);
        if (componentsChanged) SnapshotComponents();
        for (var i = 0; i < frameSnapshot.Count; i++)
        {
            var c = frameSnapshot[i];
            if (c.Started && c.IsActiveAndEnabled) c.Update();
        }
        Routines.ResumeDue(ownerCanRun);
        if (effects.Showing || removeLater.Count > 0 || removeNow.Count > 0) RemoveDue();
        Routines.ResumeEndOfFrame(ownerCanRun);
    }

    internal void MightStart() => startableChanges++;

    internal void RunPendingStarts()
    {
        if (unstarted.Count == 0 || startPassAt == startableChanges) return;
        startPassAt = startableChanges;
        startSnapshot.Clear();
        startSnapshot.AddRange(unstarted);
        foreach (var c in startSnapshot)
        {
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            c.Start();
        }
        unstarted.RemoveAll(c => c.Started || !c.IsAlive);
    }

    internal void Register(Component c)
    {
        components.Add(c);
        unstarted.Add(c);
        startableChanges++;
        componentsChanged = true;
        if (c is Collider collider) Physics.Add(collider);
        if (c is Rigidbody2D body) Physics.Add(body);
    }

    internal void AddRoot(GameObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal void OnActivationChanged(GameObject obj)
    {
        if (obj.ActiveInHierarchy) return;
        // A hidden object's routines end, as its behaviour is switched off with it.
        var own = obj.Components;
        for (var i = 0; i < own.Count; i++) Routines.StopOwnedBy(own[i]);
    }

    /// <summary>Hands an object over to <paramref name="next"/>, for objects that outlive a scene change.</summary>
    internal void TransferTo(GameObject obj, Scene next)
    {
        roots.Remove(obj);
        var moving = obj.GetComponentsInChildren<Component>().ToList();
        foreach (var c in moving) components.Remove(c);
        componentsChanged = true;
        obj.MoveToScene(next);
        next.roots.Add(obj);
        foreach (var c in moving)
        {
            unstarted.Remove(c);
            next.components.Add(c);
            if (!c.Started) next.unstarted.Add(c);
            if (c is Collider col) next.Physics.Add(col);
            if (c is Rigidbody2D rb) next.Physics.Add(rb);
        }
        next.componentsChanged = true;
        next.startableChanges++;
    }

    /// <summary>Ends the scene: every object is removed, every routine ends.</summary>
    internal void Unload()
    {
        foreach (var root in roots.ToArray()) RemoveTree(root);
        roots.Clear();
        Routines.StopAll();
        Physics.Clear();
        IsLoaded = false;
    }

    private bool OwnerCanRun(object? owner) => owner is not Component c || c.IsAlive;

    // The frame pass calls only the components that have a frame call of their own, in the order they were added.
    private void SnapshotComponents()
    {
        if (!componentsChanged) return;
        frameSnapshot.Clear();
        foreach (var c in components)
            if (hasUpdate.GetOrAdd(c.GetType(), HasOwnUpdate)) frameSnapshot.Add(c);
        componentsChanged = false;
    }

    private static bool HasOwnUpdate(Type type) =>
        type.GetMethod(nameof(Component.Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes)?.DeclaringType != typeof(Component);

    private void RemoveDue()
    {
        effects.RetireDue(Clock.Time);
        if (removeLater.Count > 0)
        {
            for (var i = removeLater.Count - 1; i >= 0; i--)
            {
                if (removeLater[i].At > Clock.Time + 1e-6) continue;
                Destroy(removeLater[i].Obj);
                removeLater.RemoveAt(i);
            }
        }
        if (removeNow.Count == 0) return;
        // Removing may mark more objects (a handler's own Destroy): those wait in the emptied list for the next pass.
        removeBatch.Clear();
        removeBatch.AddRange(removeNow);
        removeNow.Clear();
        foreach (var obj in removeBatch)
        {
            if (!obj.IsAlive) continue;
            obj.DetachForRemoval();
            roots.Remove(obj);
            RemoveTree(obj);
        }
        removeBatch.Clear();
    }

    private void RemoveTree(GameObject obj)
    {
        // A copy: removing a child may change the list (a handler moving or removing objects).
        if (obj.Children.Count > 0)
            foreach (var child in obj.Children.ToArray()) RemoveTree(child);
        foreach (var c in obj.Components)
        {
            Routines.StopOwnedBy(c);
            if (c.EnabledCallbackSent) { c.EnabledCallbackSent = false; c.OnDisable(); }
            c.OnDestroy();
            components.Remove(c);
            if (c is Collider col) Physics.Remove(col);
            if (c is Rigidbody2D rb) Physics.Remove(rb);
        }
        componentsChanged = true;
        obj.IsAlive = false;
    }
}
