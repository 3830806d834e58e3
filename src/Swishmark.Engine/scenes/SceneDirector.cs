using Swishmark.Engine.Ui;

namespace Swishmark.Engine.Scenes;

/// <summary>A scene the game can load: its name and the code that builds it, step by step.</summary>
/// <param name="Build">Adds the scene's objects; yields its progress (0 to 1) between steps, so loading
/// can spread over frames and a loading screen can show how far it got.</param>
public sealed record SceneDefinition(string Name, Func<Scene, IEnumerable<float>> Build);

/// <summary>A load in progress.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneDefinition definition, int index, long requestedInFrame)
    {
        Definition = definition;
        Index = index;
        RequestedInFrame = requestedInFrame;
    }

    public SceneDefinition Definition { get; }
    public int Index { get; }

    /// <summary>The clock's frame number when the load was asked for (0 before the first frame).</summary>
    public long RequestedInFrame { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public Scene? Scene { get; internal set; }
    internal IEnumerator<float>? Steps { get; set; }
}

/// <summary>
/// Loads scenes by name or by their index in the build list, one active scene at a time. A load builds the
/// new scene over as many frames as its steps take (progress readable meanwhile), then replaces the old
/// scene: the old one's objects are removed, except those kept across loads.
/// </summary>
public sealed class SceneDirector
{
    private readonly List<SceneDefinition> buildList = new();
    private readonly List<GameObject> keepAcrossLoads = new();
    private readonly UiEventSystem ui = new();

    public SceneDirector(GameServices services) => Services = services;

    public GameServices Services { get; }

    /// <summary>The keyboard's and gamepad's focus on the active scene's interface.</summary>
    public UiNavigator Focus => ui.Navigator;

    public Scene? Active { get; private set; }
    public SceneLoad? Loading { get; private set; }
    public IReadOnlyList<SceneDefinition> BuildList => buildList;

    /// <summary>Raised when a new scene has become the active one.</summary>
    public event Action<Scene>? SceneChanged;

    public void Register(SceneDefinition definition) => buildList.Add(definition);

    public int IndexOf(string name) => buildList.FindIndex(d => d.Name == name);

    /// <summary>Starts loading a scene by name; an unknown name is refused with a clear error.</summary>
    public SceneLoad LoadAsync(string name)
    {
        var index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"No scene named \"{name}\" is in the build list.", nameof(name));
        return LoadAsync(index);
    }

    /// <summary>Starts loading a scene by its build-list index.</summary>
    public SceneLoad LoadAsync(int index)
    {
        if (index < 0 || index >= buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"The build list has {buildList.Count} scenes; there is no scene {index}.");
        var load = new SceneLoad(buildList[index], index, Services.Clock.FrameCount);
        Loading = load;
        return load;
    }

    /// <summary>Loads a scene completely now and makes it active (for start-up and tests).</summary>
    public Scene LoadNow(string name)
    {
        var load = LoadAsync(name);
        while (!load.IsDone) Continue(load, budget: int.MaxValue);
        return load.Scene!;
    }

    /// <summary>
    /// Loads a scene now, each step of its build at the clock <paramref name="clocks"/> gives for it (a recorded
    /// scene's <see cref="Scene.BuildClocks"/>; the last for any step beyond them), and makes it active there:
    /// the scene is built as it was when it was recorded, however many frames that took.
    /// </summary>
    public Scene LoadAt(string name, IReadOnlyList<GameClock.State> clocks)
    {
        if (clocks.Count == 0) throw new ArgumentException("A build needs the clock of at least one step.", nameof(clocks));
        var load = LoadAsync(name);
        for (var step = 0; !load.IsDone; step++)
        {
            Services.Clock.Restore(clocks[Math.Min(step, clocks.Count - 1)]);
            Continue(load, budget: 1);
        }
        return load.Scene!;
    }

    public Scene LoadNow(int index)
    {
        var load = LoadAsync(index);
        while (!load.IsDone) Continue(load, budget: int.MaxValue);
        return load.Scene!;
    }

    /// <summary>Keeps an object (a root) alive when the next scene replaces this one.</summary>
    public void KeepAcrossLoads(GameObject obj)
    {
        if (!keepAcrossLoads.Contains(obj)) keepAcrossLoads.Add(obj);
    }

    /// <summary>One frame: a step of any load, then the interface (pointer, keys, gamepad), then the active scene's frame.</summary>
    public void RunFrame()
    {
        ContinueLoading();
        RunActiveFrame();
    }

    /// <summary>A step of the load in progress, if any; its last step makes the new scene the active one.</summary>
    public void ContinueLoading()
    {
        if (Loading is { } load) Continue(load, budget: 1);
    }

    /// <summary>The interface, then the active scene's frame.</summary>
    public void RunActiveFrame()
    {
        if (Active is null) return;
        ui.Process(Active);
        Active.RunFrame();
    }

    private void Continue(SceneLoad load, int budget)
    {
        if (load.Scene is null)
        {
            load.Scene = new Scene(load.Definition.Name, load.Index, Services) { Director = this };
            load.Steps = load.Definition.Build(load.Scene).GetEnumerator();
        }
        for (var i = 0; i < budget; i++)
        {
            load.Scene.buildClocks.Add(Services.Clock.Capture());
            if (load.Steps!.MoveNext())
            {
                load.Progress = Math.Clamp(load.Steps.Current, 0, 0.99f);
                continue;
            }
            Activate(load);
            return;
        }
    }

    private void Activate(SceneLoad load)
    {
        var next = load.Scene!;
        if (Active is { } old)
        {
            keepAcrossLoads.RemoveAll(o => !o.IsAlive);
            foreach (var kept in keepAcrossLoads) old.TransferTo(kept, next);
            old.Unload();
        }
        Active = next;
        next.ClockAtStart = Services.Clock.Capture();
        load.Progress = 1;
        load.IsDone = true;
        if (ReferenceEquals(Loading, load)) Loading = null;
        // The new scene's components get their start calls before its first frame runs.
        next.RunPendingStarts();
        SceneChanged?.Invoke(next);
    }

    /// <summary>
    /// Builds a scene now and shows it in place of the active one without unloading that one: the old
    /// scene's objects get no further calls at all (used after an error, when its code cannot be trusted).
    /// </summary>
    public Scene ShowInstead(SceneDefinition definition)
    {
        Loading = null;
        var scene = new Scene(definition.Name, -1, Services) { Director = this };
        foreach (var _ in definition.Build(scene)) { }
        Active = scene;
        scene.ClockAtStart = Services.Clock.Capture();
        scene.RunPendingStarts();
        SceneChanged?.Invoke(scene);
        return scene;
    }
}
