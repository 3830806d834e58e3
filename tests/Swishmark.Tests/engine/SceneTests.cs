using System.Numerics;
using Swishmark.Engine.Input;
using Swishmark.Engine.Scenes;

namespace Swishmark.Tests.Engine;

public class SceneTests
{
    private sealed class Lifecycle : Component
    {
        public static readonly List<string> Calls = new();
        public string Id = "";
        protected internal override void Awake() => Calls.Add(Id + " awake");
        protected internal override void OnEnable() => Calls.Add(Id + " enable");
        protected internal override void Start() => Calls.Add(Id + " start");
        protected internal override void Update() => Calls.Add(Id + " update");
        protected internal override void OnDisable() => Calls.Add(Id + " disable");
        protected internal override void OnDestroy() => Calls.Add(Id + " destroy");
    }

    private static void Frame(Scene scene, float dt = 1f / 60f)
    {
        scene.Clock.BeginFrame(dt);
        scene.RunFrame();
    }

    [Fact]
    public void Components_get_their_calls_in_the_documented_order()
    {
        Lifecycle.Calls.Clear();
        var scene = new Scene("s", 0, new GameServices());
        var c = scene.CreateObject("o").AddComponent(new Lifecycle { Id = "a" });
        Frame(scene);
        c.Enabled = false;
        Frame(scene);
        c.Enabled = true;
        Frame(scene);
        scene.Destroy(c.GameObject);
        Frame(scene);
        Frame(scene);
        Assert.Equal(["a awake", "a enable", "a start", "a update", "a disable", "a enable", "a update", "a update", "a disable", "a destroy"],
            Lifecycle.Calls);
        Assert.False(c.IsAlive);
    }

    [Fact]
    public void Hidden_objects_and_their_children_get_no_frame_calls()
    {
        Lifecycle.Calls.Clear();
        var scene = new Scene("s", 0, new GameServices());
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent);
        child.AddComponent(new Lifecycle { Id = "c" });
        parent.SetActive(false);
        Frame(scene);
        Assert.DoesNotContain("c update", Lifecycle.Calls);
        parent.SetActive(true);
        Frame(scene);
        Assert.Contains("c update", Lifecycle.Calls);
    }

    [Fact]
    public void A_delayed_removal_waits_for_game_time()
    {
        var scene = new Scene("s", 0, new GameServices());
        var obj = scene.CreateObject("effect");
        scene.Destroy(obj, 1f);
        scene.Clock.TimeScale = 0;
        for (var i = 0; i < 120; i++) Frame(scene);
        Assert.True(obj.IsAlive);
        scene.Clock.TimeScale = 1;
        for (var i = 0; i < 61; i++) Frame(scene);
        Assert.False(obj.IsAlive);
        Assert.Null(scene.Find("effect"));
    }

    [Fact]
    public void Templates_make_independent_copies_at_a_position()
    {
        var scene = new Scene("s", 0, new GameServices());
        var template = new ObjectTemplate("coin", o => o.Scene.CreateObject("shine", o));
        var a = scene.Instantiate(template, new Vector3(1, 2, 0));
        var b = scene.Instantiate(template, new Vector3(-1, 0, 0));
        Assert.NotSame(a, b);
        Assert.Equal(new Vector2(1, 2), a.Transform.Position2D);
        Assert.Equal(new Vector2(-1, 0), b.Find("shine")!.Transform.Position2D);
    }

    [Fact]
    public void A_mirrored_parent_mirrors_its_children()
    {
        var scene = new Scene("s", 0, new GameServices());
        var basket = scene.CreateObject("basket");
        var rim = scene.CreateObject("rim", basket);
        rim.Transform.LocalPosition = new Vector3(-1, 0.5f, 0);
        basket.Transform.Position = new Vector3(3, 1, 0);
        Assert.Equal(new Vector2(2, 1.5f), rim.Transform.Position2D);
        basket.Transform.LocalScale = new Vector2(-1, 1);
        Assert.Equal(new Vector2(4, 1.5f), rim.Transform.Position2D);
    }

    [Fact]
    public void Scenes_load_by_name_or_index_with_progress_and_unknown_names_are_refused()
    {
        var director = new SceneDirector(new GameServices());
        static IEnumerable<float> Build(Scene s) { s.CreateObject("first"); yield return 0.5f; s.CreateObject("second"); }
        director.Register(new SceneDefinition("menu", Build));
        director.Register(new SceneDefinition("game", Build));
        var load = director.LoadAsync(1);
        director.RunFrame();
        Assert.False(load.IsDone);
        Assert.Equal(0.5f, load.Progress);
        director.RunFrame();
        Assert.True(load.IsDone);
        Assert.Equal("game", director.Active!.Name);
        Assert.NotNull(director.Active.Find("second"));
        var error = Assert.Throws<ArgumentException>(() => director.LoadAsync("nowhere"));
        Assert.Contains("nowhere", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => director.LoadAsync(5));
    }

    [Fact]
    public void An_object_kept_across_loads_survives_the_next_scene()
    {
        var director = new SceneDirector(new GameServices());
        static IEnumerable<float> Empty(Scene s) { yield break; }
        director.Register(new SceneDefinition("menu", Empty));
        director.Register(new SceneDefinition("online", Empty));
        var menu = director.LoadNow("menu");
        var lobby = menu.CreateObject("lobby");
        var kept = lobby.AddComponent<Recorder>();
        director.KeepAcrossLoads(lobby);
        var online = director.LoadNow("online");
        Assert.True(kept.IsAlive);
        Assert.Same(online, kept.Scene);
        online.Clock.BeginFrame(0.1f);
        online.RunFrame();
        Assert.Equal(1, kept.Updates);
    }

    private sealed class Recorder : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_press_and_a_release_in_one_frame_are_both_seen()
    {
        var pointer = new PointerInput();
        pointer.QueueDown(new Vector2(10, 10));
        pointer.QueueUp(new Vector2(30, 40));
        pointer.BeginFrame();
        Assert.True(pointer.WentDown);
        Assert.True(pointer.CameUp);
        Assert.False(pointer.Held);
        Assert.Equal(new Vector2(30, 40), pointer.ScreenPosition);
        pointer.BeginFrame();
        Assert.False(pointer.WentDown || pointer.CameUp);
    }

    [Fact]
    public void The_camera_turns_screen_points_into_world_points_and_back()
    {
        var scene = new Scene("s", 0, new GameServices());
        var camera = scene.Camera;
        Assert.Equal(new Vector2(0, 0), camera.ScreenToWorld(new Vector2(360, 640)));
        Assert.Equal(10f, camera.ScreenToWorld(new Vector2(360, 0)).Y, 4);
        Assert.Equal(-5.625f, camera.ScreenToWorld(new Vector2(0, 640)).X, 4);
        var world = new Vector2(2.5f, -3.25f);
        var back = camera.ScreenToWorld(camera.WorldToScreen(world));
        Assert.Equal(world.X, back.X, 4);
        Assert.Equal(world.Y, back.Y, 4);
    }
}
