using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Ui;

namespace Swishmark.Tests.Match;

/// <summary>The heads-up display keeps clear of the basket wherever it stands, and its parts clear of each other.</summary>
public class HudLayoutTests : MatchTest
{
    private static readonly string[] Parts =
    [
        "Scoreboard", "Penalty Row", "Dribble Row", "Pause Button", "Streak Name", "Streak Balls", "Penalty Card", "Tip Bubble", "Drag Hint",
    ];

    private RectangleF RectOf(string name)
        => Scene.FindAll<UiElement>().First(e => e.GameObject.Name == name).ScreenRect;

    /// <summary>The basket's board, rims and net around a spot, on the screen; a moving basket rises to 2.9.</summary>
    private RectangleF BasketOnScreen(Vector2 spot, bool mirrored)
    {
        float left = -1.15f, right = 1.1f;
        if (mirrored) (left, right) = (-right, -left);
        var a = Scene.Camera.WorldToScreen(new Vector2(spot.X + left, spot.Y + 2.25f));
        var b = Scene.Camera.WorldToScreen(new Vector2(spot.X + right, spot.Y - 1.3f));
        return new RectangleF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private static bool Overlap(RectangleF a, RectangleF b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 3)]
    public void No_part_of_the_display_covers_the_basket_on_any_spot_or_another_part(int mode, int court)
    {
        StartMatch(mode: mode, court: court);
        Runner.Frames(5);
        var spots = Catalog.BasketSpots.Select(s => (s.Position, s.Mirrored)).ToList();
        spots.Add((new Vector2(3.35f, 2.9f), false));  // the moving basket at the top of its run
        spots.Add((new Vector2(-3.35f, 2.9f), true));
        foreach (var part in Parts)
        {
            var rect = RectOf(part);
            foreach (var (position, mirrored) in spots)
                Assert.False(Overlap(rect, BasketOnScreen(position, mirrored)), $"{part} covers the basket at {position}");
            foreach (var other in Parts.Where(o => o != part))
                Assert.False(Overlap(rect, RectOf(other)), $"{part} covers {other}");
        }
        // The first match's throw hint shares the tip bubble's band and gives way to it while it shows.
        var hint = RectOf("Throw Hint");
        foreach (var (position, mirrored) in spots)
            Assert.False(Overlap(hint, BasketOnScreen(position, mirrored)), $"the throw hint covers the basket at {position}");
        foreach (var other in Parts.Where(o => o != "Tip Bubble"))
            Assert.False(Overlap(hint, RectOf(other)), $"the throw hint covers {other}");
        var ballTop = Scene.Camera.WorldToScreen(new Vector2(0, Catalog.BallRestHeight + Catalog.BallRadius)).Y;
        Assert.True(hint.Y + hint.Height < ballTop, "the throw hint stays above a ball lying on the floor");
    }
}
