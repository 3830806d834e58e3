using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Ui;
using Swishmark.Match.Scenes;

namespace Swishmark.Tests.Match;

/// <summary>Throws in the air add to the ball's motion; however many, the court keeps the ball and gives it back.</summary>
public class CourtBoundsTests : MatchTest
{
    private const int StrongestBall = 4;
    private const int WiderDragSkin = 16;

    /// <summary>
    /// The inner faces of the side walls less the ball's radius, with half the radius to spare: a ball that meets
    /// a wall at the engine's top speed sinks into it a little for a step before the solver pushes it out.
    /// </summary>
    public static readonly float FarthestCentre = Catalog.ViewHalfHeight * 720f / 1280f - Catalog.BallRadius / 2;

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(0, -1f)]
    [InlineData(0, 1f)]
    [InlineData(2, 0f)]
    [InlineData(3, 1f)]
    [InlineData(4, -1f)]
    public void Stacked_full_power_throws_never_carry_the_ball_past_a_wall_and_it_comes_back_into_view(int mode, float sideways)
    {
        StartMatch(mode: mode, ball: StrongestBall, skin: WiderDragSkin);
        Runner.Run(1f);
        var highest = float.MinValue;
        void Watch()
        {
            var p = BallPosition;
            Assert.InRange(p.X, -FarthestCentre, FarthestCentre);
            highest = MathF.Max(highest, p.Y);
        }
        // Each release drags from the top of the view to its foot (and across it): beyond every bound, so full power.
        for (var i = 0; i < 6; i++)
        {
            var alternate = i % 2 == 0 ? 1 : -1;
            var across = sideways == 0 ? 0 : sideways * alternate * 4.5f;
            Runner.Drag(new Vector2(across, 9f), new Vector2(-across, -9f), moveFrames: 2);
            Watch();
            for (var f = 0; f < 8; f++) { Runner.Frame(); Watch(); }
        }
        Assert.True(highest > Catalog.ViewHalfHeight, "the throws send the ball out of the view's top");

        var back = Runner.RunUntil(() =>
        {
            Watch();
            return BallPosition.Y - Catalog.BallRadius < Catalog.ViewHalfHeight;
        }, maxSeconds: 4f);
        Assert.True(back, $"the ball is back in view within 4 s of the last throw (it is at {BallPosition})");
        // And it stays on the court from then on: it bounces and settles, and the walls still hold it.
        for (var f = 0; f < 600; f++) { Runner.Frame(); Watch(); }
        Assert.InRange(BallPosition.Y, Catalog.GroundTop, Catalog.ViewHalfHeight);
    }

    [Theory]
    [InlineData(3f, 5)]
    [InlineData(-5.5f, 0)] // against the left wall: the marker stays whole on the screen
    public void A_ball_above_the_view_is_marked_on_the_top_edge_where_it_is_until_it_falls_back(float x, int skin)
    {
        StartMatch(mode: 0, skin: skin);
        Runner.Frames(10);
        var watch = Scene.FindFirst<OverheadBallMarker>()!;
        Assert.False(watch.Marker.IsShown);
        Manager.playerBall!.Transform.Position = new Vector3(MathF.Max(x, -FarthestCentre), Catalog.ViewHalfHeight + 6, 0);
        Ball.rb.Velocity = Vector2.Zero;
        Runner.Frame();

        Assert.True(watch.Marker.IsShown);
        var rect = watch.Marker.ScreenRect;
        Assert.InRange(rect.Y, 0, 12);
        Assert.InRange(rect.X, 0, Scene.Services.ScreenSize.X - rect.Width);
        if (x > 0) Assert.Equal(Runner.WorldToScreen(BallPosition).X, rect.Center.X, 1);
        var picture = watch.Marker.GameObject.Find("Overhead Ball Picture")!.GetComponent<UiImage>()!;
        Assert.Same(Manager.ballSkins[skin], picture.Picture);

        Assert.True(Runner.RunUntil(() => !watch.Marker.IsShown, 3f), "the marker goes once the ball is back in view");
        Assert.InRange(BallPosition.Y - Catalog.BallRadius, Catalog.GroundTop - 1, Catalog.ViewHalfHeight);
    }
}
