using System.Collections;
using Swishmark.Engine.Routines;
using Swishmark.Engine.Scenes;

namespace Swishmark.Tests.Engine;

public class RoutineTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Log = new();
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    private static (Scene Scene, Recorder Recorder) NewScene()
    {
        var scene = new Scene("test", 0, new GameServices());
        var recorder = scene.CreateObject("recorder").AddComponent<Recorder>();
        return (scene, recorder);
    }

    private static void Frames(Scene scene, int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            scene.Clock.BeginFrame(dt);
            scene.RunFrame();
        }
    }

    private static IEnumerator Ticker(List<string> log, string name, float every, int times)
    {
        for (var i = 0; i < times; i++)
        {
            log.Add(name + i);
            yield return Wait.Seconds(every);
        }
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_and_then_after_each_wait()
    {
        var (scene, r) = NewScene();
        r.StartRoutine(Ticker(r.Log, "a", 1f, 3));
        Assert.Equal(["a0"], r.Log);
        Frames(scene, 59);
        Assert.Equal(["a0"], r.Log);
        Frames(scene, 1);
        Assert.Equal(["a0", "a1"], r.Log);
    }

    [Fact]
    public void Routines_waiting_the_same_time_from_different_moments_each_wake_at_their_own_time()
    {
        // Waits of one duration are shared objects: the wake-up time must belong to the routine, not the wait.
        var (scene, r) = NewScene();
        r.StartRoutine(Ticker(r.Log, "a", 1f, 3));
        Frames(scene, 30);
        r.StartRoutine(Ticker(r.Log, "b", 1f, 3));
        Assert.Same(Wait.Seconds(1f), Wait.Seconds(1f));
        Frames(scene, 30);
        Assert.Equal(["a0", "b0", "a1"], r.Log);
        Frames(scene, 30);
        Assert.Equal(["a0", "b0", "a1", "b1"], r.Log);
        Assert.NotSame(Wait.Seconds(1f), Wait.RealSeconds(1f));
    }

    [Fact]
    public void Several_routines_interleave_only_at_their_waits()
    {
        var (scene, r) = NewScene();
        r.StartRoutine(Ticker(r.Log, "a", 0.5f, 3));
        r.StartRoutine(Ticker(r.Log, "b", 0.75f, 2));
        Frames(scene, 120);
        Assert.Equal(["a0", "b0", "a1", "b1", "a2"], r.Log);
    }

    [Fact]
    public void Routines_due_on_one_frame_resume_in_the_order_they_started_whatever_waits_ahead_of_them()
    {
        // A long wait started first, then routines of one frame each: the long one must not change their order,
        // nor they its place, and a condition is asked once a frame.
        var (scene, r) = NewScene();
        var asked = 0;
        IEnumerator Until() { yield return Wait.Until(() => ++asked >= 3); r.Log.Add("until"); }
        IEnumerator EveryFrame(string name) { for (var i = 0; i < 2; i++) { yield return null; r.Log.Add(name + i); } }
        r.StartRoutine(Ticker(r.Log, "slow", 10f, 2));
        r.StartRoutine(EveryFrame("a"));
        r.StartRoutine(Until());
        r.StartRoutine(EveryFrame("b"));
        Frames(scene, 3);
        Assert.Equal(["slow0", "a0", "b0", "a1", "b1", "until"], r.Log);
        Assert.Equal(3, asked);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_game_time_waits_but_not_real_time_ones()
    {
        var (scene, r) = NewScene();
        r.StartRoutine(Ticker(r.Log, "game", 0.5f, 3));
        IEnumerator Real() { yield return Wait.RealSeconds(0.5f); r.Log.Add("real"); }
        r.StartRoutine(Real());
        scene.Clock.TimeScale = 0;
        Frames(scene, 600);
        Assert.Equal(["game0", "real"], r.Log);
        Assert.True(r.Updates >= 600, "frame calls go on while paused");
        scene.Clock.TimeScale = 1;
        Frames(scene, 31);
        Assert.Equal(["game0", "real", "game1"], r.Log);
    }

    [Fact]
    public void Next_frame_and_nested_routines_resume_in_order()
    {
        var (scene, r) = NewScene();
        IEnumerator Inner() { r.Log.Add("inner"); yield return null; r.Log.Add("inner done"); }
        IEnumerator Outer() { r.Log.Add("outer"); yield return Inner(); r.Log.Add("outer done"); }
        r.StartRoutine(Outer());
        Assert.Equal(["outer", "inner"], r.Log);
        Frames(scene, 1);
        Assert.Equal(["outer", "inner", "inner done", "outer done"], r.Log);
    }

    [Fact]
    public void Routines_end_with_their_object_and_when_it_is_hidden()
    {
        var (scene, r) = NewScene();
        var other = scene.CreateObject("other").AddComponent<Recorder>();
        r.StartRoutine(Ticker(r.Log, "kept", 0.1f, 100));
        other.StartRoutine(Ticker(r.Log, "gone", 0.1f, 100));
        scene.Destroy(other.GameObject);
        Frames(scene, 30);
        Assert.Single(r.Log, "gone0");
        Assert.True(r.Log.Count(l => l.StartsWith("kept")) > 3);

        var hidden = scene.CreateObject("hidden").AddComponent<Recorder>();
        hidden.StartRoutine(Ticker(hidden.Log, "h", 0.1f, 100));
        hidden.GameObject.SetActive(false);
        Frames(scene, 30);
        Assert.Equal(["h0"], hidden.Log);
    }

    [Fact]
    public void A_stopped_routine_does_not_resume()
    {
        var (scene, r) = NewScene();
        var routine = r.StartRoutine(Ticker(r.Log, "a", 0.1f, 10));
        routine.Stop();
        Frames(scene, 60);
        Assert.Equal(["a0"], r.Log);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void One_second_waits_stay_one_second_at_a_frame_time_of_a_fiftieth()
    {
        var (scene, r) = NewScene();
        r.StartRoutine(Ticker(r.Log, "t", 1f, 10));
        Frames(scene, 250, 0.02f);
        Assert.Equal(6, r.Log.Count);
    }
}
