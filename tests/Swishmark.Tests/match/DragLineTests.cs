using System.Numerics;
using Swishmark.Match;

namespace Swishmark.Tests.Match;

/// <summary>The drag line shows how much of full power a drag gives, in both styles, and stops where the throw stops growing.</summary>
public class DragLineTests : MatchTest
{
    [Theory]
    // drag, lower bounds, upper bounds, share of full power
    [InlineData(0f, 3.2f, -4f, 0.9f, 4f, 6.4f, 0.5f)]   // half way up
    [InlineData(-2f, 1f, -4f, 0.9f, 4f, 6.4f, 0.5f)]   // half way across to the left: the larger share counts
    [InlineData(4f, 6.4f, -4f, 0.9f, 4f, 6.4f, 1f)]    // both bounds reached
    [InlineData(0f, 0.9f, -4f, 0.9f, 4f, 6.4f, 0.140625f)] // the lower bound of a flexible ball is no power of its own
    [InlineData(0f, 0f, -4f, 0f, 4f, 6.4f, 0f)]
    public void The_share_of_full_power_is_the_larger_part_of_a_bound_on_either_axis(float dx, float dy, float minX, float minY, float maxX,
        float maxY, float share)
        => Assert.Equal(share, DragPower.Share(new(dx, dy), new(minX, minY), new(maxX, maxY)), 4);

    /// <summary>Presses above the ball and drags straight down by <paramref name="length"/> units, holding.</summary>
    private void DragDown(float length)
    {
        Runner.Press(new Vector2(0, 6));
        Runner.Frame();
        Runner.Move(new Vector2(0, 6 - length));
        Runner.Frame();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_line_thickens_and_reddens_up_to_full_power_and_stops_growing_with_the_throw(int mode)
    {
        StartMatch(mode: mode);
        Runner.Frames(10);
        var line = Manager.shootingLR!;
        var full = Ball.maxPower.Y;

        DragDown(full / 2);
        var half = (Width: line.Width, Color: line.StartColor, Length: line.Points[1].Y - line.Points[0].Y);
        Assert.InRange(half.Width, DragPower.LightWidth, DragPower.FullWidth - 0.01f);
        Assert.Equal(full / 2, half.Length, 3);
        Runner.Move(new Vector2(0, 6 - full));
        Runner.Frame();
        Assert.Equal(DragPower.FullWidth, line.Width, 4);
        var atFull = (Color: line.StartColor, Length: line.Points[1].Y - line.Points[0].Y);
        Assert.NotEqual(half.Color, atFull.Color);

        // Twice as far: the throw is no stronger, and neither is the line, nor any longer.
        Runner.Move(new Vector2(0, 6 - full * 2));
        Runner.Frame();
        Assert.Equal(DragPower.FullWidth, line.Width, 4);
        Assert.Equal(atFull.Color, line.StartColor);
        Assert.Equal(full, line.Points[1].Y - line.Points[0].Y, 3);
        Assert.Equal(0, line.Points[0].X, 3);

        Runner.Release(new Vector2(0, 6 - full * 2));
        Runner.Frame();
        Assert.Equal(new Vector2(0, full), Ball.force); // the throw is the bounded drag, as ever
        Assert.Equal(0, line.PositionCount);
    }
}
