using System.Numerics;
using Swishmark.Engine.Physics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Tests.Engine;

public class TriggerAreaTests
{
    private sealed class Entries : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnTriggerEnter(Collider other) => Seen.Add(other.GameObject.Name);
    }

    private sealed class Court
    {
        public readonly Scene Scene = new("s", 0, new GameServices());
        public readonly GameObject Holder, Area;
        public readonly Entries Ball;

        public Court()
        {
            Scene.Physics.Settings.Gravity = Vector2.Zero;
            Holder = Scene.CreateObject("holder");
            Area = Scene.CreateObject("area", Holder);
            Area.Transform.LocalPosition = new Vector3(5, 0, 0);
            Area.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(1, 1) });
            var ball = Scene.CreateObject("ball");
            ball.AddComponent(new Rigidbody2D { Kind = BodyKind.Kinematic });
            ball.AddComponent(new CircleCollider2D { Radius = 0.2f });
            Ball = ball.AddComponent(new Entries());
        }

        public void Steps(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Scene.Clock.BeginFrame(Scene.Physics.Settings.FixedTimeStep);
                Scene.RunFrame();
            }
        }
    }

    [Fact]
    public void A_probe_resting_in_an_area_enters_it_once()
    {
        var court = new Court();
        court.Ball.Transform.Position = new Vector3(5, 0, 0);
        court.Steps(10);
        Assert.Equal(["area"], court.Ball.Seen);
    }

    [Fact]
    public void An_area_hidden_and_shown_again_around_a_resting_probe_is_entered_again()
    {
        var court = new Court();
        court.Ball.Transform.Position = new Vector3(5, 0, 0);
        court.Steps(3);
        court.Holder.SetActive(false);
        court.Steps(3);
        Assert.Equal(["area"], court.Ball.Seen);
        court.Holder.SetActive(true);
        court.Steps(3);
        Assert.Equal(["area", "area"], court.Ball.Seen);
    }

    [Fact]
    public void An_area_carried_by_its_parent_onto_a_resting_probe_is_entered()
    {
        var court = new Court();
        court.Steps(3);
        Assert.Empty(court.Ball.Seen);
        // Only the parent moves: the area's own transform is untouched.
        court.Holder.Transform.Position = new Vector3(-5, 0, 0);
        court.Steps(2);
        Assert.Equal(["area"], court.Ball.Seen);
    }

    [Fact]
    public void An_area_given_another_parent_is_placed_under_it()
    {
        var court = new Court();
        var other = court.Scene.CreateObject("other");
        // Each parent moved once: the area's place must not be judged by the parents' change counts alone.
        court.Holder.Transform.Position = Vector3.Zero;
        other.Transform.Position = new Vector3(-5, 0, 0);
        court.Steps(3);
        court.Area.SetParent(other);
        court.Steps(2);
        Assert.Equal(["area"], court.Ball.Seen);
    }

    [Fact]
    public void A_removed_area_touches_nothing_and_a_new_one_in_its_place_is_entered()
    {
        var court = new Court();
        court.Ball.Transform.Position = new Vector3(5, 0, 0);
        court.Steps(3);
        court.Scene.Destroy(court.Area);
        court.Steps(3);
        var again = court.Scene.CreateObject("again");
        again.Transform.Position = new Vector3(5, 0, 0);
        again.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(1, 1) });
        court.Steps(3);
        Assert.Equal(["area", "again"], court.Ball.Seen);
    }
}
