using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Physics;
using Swishmark.Match;

namespace Swishmark.Tests.Match;

public class ContactTests : MatchTest
{
    private Collider Tagged(string tag)
    {
        var obj = Scene.CreateObject("probe " + tag);
        obj.Tag = tag;
        return obj.AddComponent(new BoxCollider2D { IsTrigger = true });
    }

    [Theory]
    [InlineData("basketBoard", 1.0f, "board")]
    [InlineData("baskethandle", 0.5f, "rim")]
    [InlineData("basketEnd", 1.0f, "board")]
    public void Sounding_contacts_play_their_clip_at_their_volume_and_fill_the_dribble_counter(string tag, float volume, string clip)
    {
        StartMatch(mode: 0);
        Manager.dribleCounter = 1;
        Ball.OnTriggerEnter(Tagged(tag));
        Assert.Equal(volume, Ball.audio.Volume);
        Assert.Same(clip == "board" ? Ball.hitBasketBoard : Ball.hitBasketCorder, Ball.audio.Clip);
        Assert.Equal(Manager.dribleTimer, Manager.dribleCounter);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-9f, 0.9f)]
    [InlineData(3f, 0.75f)]
    public void A_floor_bounce_is_louder_the_faster_the_ball_moves_vertically(float vy, float volume)
        => Assert.Equal(volume, shooting.BounceVolume(vy), 4);

    // A real fall onto the floor: the bounce is as loud as the speed the ball met the floor with, not the
    // slower rebound the solver has already given it when the contact is reported.
    [Theory]
    [InlineData(0, 9f, 0.9f)]
    [InlineData(0, 4f, 0.8f)]
    [InlineData(5, 9f, 0.9f)]
    public void A_ball_falling_onto_the_floor_bounces_at_the_volume_of_its_fall(int mode, float fallSpeed, float volume)
    {
        StartMatch(mode: mode);
        Runner.Frames(30);
        var ball = Manager.playerBall!;
        // Just above the floor, falling: gravity adds only a little before it lands.
        ball.Transform.Position = new Vector3(0, Catalog.BallRestHeight + 0.02f, 0);
        Ball.rb.Velocity = new Vector2(0, -fallSpeed);
        var bounces = new List<float>();
        Ball.audio.Played += (_, clip, v) => { if (Ball.dribbles.Contains(clip)) bounces.Add(v); };
        Runner.Frames(2);
        Assert.NotEmpty(bounces);
        // One step of gravity (about 0.16 m/s) may join the fall; the rebound alone would be a quarter slower.
        Assert.InRange(bounces[0], volume - 0.002f, volume + 0.012f);
        Assert.True(Ball.rb.Velocity.Y > 0, "the ball should be on its way back up");
    }

    [Fact]
    public void The_scoring_areas_reach_the_manager_without_a_sound()
    {
        StartMatch(mode: 0);
        var plays = Ball.audio.PlayCount;
        Ball.OnTriggerEnter(Tagged("noScore"));
        Assert.False(Manager.canScore);
        Ball.OnTriggerEnter(Tagged("score"));
        Assert.Equal(0, game_manager.score); // blocked by the entry from below
        Assert.Equal(plays, Ball.audio.PlayCount);
        Runner.Run(2.1f);
        Ball.OnTriggerEnter(Tagged("score"));
        Assert.Equal(1, game_manager.score);
        Assert.Equal(plays, Ball.audio.PlayCount);
    }

    [Fact]
    public void Untagged_and_unknown_contacts_do_nothing()
    {
        StartMatch(mode: 0);
        Manager.dribleCounter = 2;
        var plays = Ball.audio.PlayCount;
        Ball.OnTriggerEnter(Tagged("changeDirection_up"));
        Ball.OnTriggerEnter(Tagged(""));
        Assert.Equal(plays, Ball.audio.PlayCount);
        Assert.Equal(2, Manager.dribleCounter);
    }

    [Fact]
    public void A_ball_dropped_through_the_hoop_reaches_the_score_area_through_real_physics()
    {
        StartMatch(mode: 0);
        var basket = Manager.basket!.Transform.Position2D;
        Manager.playerBall!.Transform.Position = new Vector3(basket.X - 0.11f, basket.Y + 2.5f, 0);
        Ball.rb.Velocity = new Vector2(0, -2);
        Runner.Run(1.2f);
        Assert.Contains("contact score", Events);
        Assert.Equal(1, game_manager.score);
    }

    [Fact]
    public void A_fast_ball_cannot_skip_the_thin_score_area_between_two_steps()
    {
        StartMatch(mode: 0);
        var basket = Manager.basket!.Transform.Position2D;
        Manager.playerBall!.Transform.Position = new Vector3(basket.X - 0.11f, basket.Y + 1.4f, 0);
        // 40 m/s covers 0.8 m a step: more than the area and the ball together.
        Ball.rb.Velocity = new Vector2(0, -40);
        Runner.Run(0.2f);
        Assert.Contains("contact score", Events);
    }
}
