using System.Numerics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;

namespace Swishmark.Tests.Engine;

public class EffectPoolTests
{
    private static readonly ObjectTemplate Burst = new("Burst", obj => obj.AddComponent(new ParticleEmitter { PlayOnStart = true, Burst = 10 }));

    private static Scene NewScene() => new("effects", 0, new GameServices());

    private static void Frames(Scene scene, int count)
    {
        for (var i = 0; i < count; i++)
        {
            scene.Clock.BeginFrame(0.1f);
            scene.RunFrame();
        }
    }

    [Fact]
    public void An_effect_whose_time_is_up_is_hidden_and_shown_again_for_the_next_one_played_anew()
    {
        var scene = NewScene();
        var first = scene.SpawnEffect(Burst, new Vector3(1, 2, 0), 0, 0.5f);
        Frames(scene, 1);
        var emitter = first.GetComponent<ParticleEmitter>()!;
        Assert.Equal(1, emitter.PlayCount);
        Frames(scene, 5);
        Assert.False(first.ActiveSelf);
        Assert.True(first.IsAlive);

        var second = scene.SpawnEffect(Burst, new Vector3(-3, 4, 0), 90, 0.5f);
        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(new Vector3(-3, 4, 0), second.Transform.Position);
        Assert.Equal(90, second.Transform.Rotation);
        Assert.Equal(2, emitter.PlayCount);
    }

    [Fact]
    public void Effects_on_show_at_once_are_separate_objects()
    {
        var scene = NewScene();
        var a = scene.SpawnEffect(Burst, Vector3.Zero, 0, 1f);
        var b = scene.SpawnEffect(Burst, Vector3.One, 0, 1f);
        Assert.NotSame(a, b);
        Frames(scene, 12);
        var c = scene.SpawnEffect(Burst, Vector3.Zero, 0, 1f);
        var d = scene.SpawnEffect(Burst, Vector3.Zero, 0, 1f);
        var e = scene.SpawnEffect(Burst, Vector3.Zero, 0, 1f);
        Assert.Equal(2, new[] { c, d, e }.Count(x => ReferenceEquals(x, a) || ReferenceEquals(x, b)));
        Assert.Equal(3, new[] { c, d, e }.Distinct().Count());
    }

    [Fact]
    public void An_effect_that_was_removed_is_never_shown_again()
    {
        var scene = NewScene();
        var gone = scene.SpawnEffect(Burst, Vector3.Zero, 0, 0.5f);
        scene.Destroy(gone);
        Frames(scene, 8);
        Assert.False(gone.IsAlive);
        var next = scene.SpawnEffect(Burst, Vector3.Zero, 0, 0.5f);
        Assert.NotSame(gone, next);
        Assert.True(next.IsAlive);
    }
}
