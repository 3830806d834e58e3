using System.Numerics;
using Swishmark.Content;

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
}
