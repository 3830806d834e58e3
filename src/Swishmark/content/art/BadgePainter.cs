using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>The coloured little icons: coin, trophy, fame star and the streak ball.</summary>
internal static class BadgePainter
{
    public static Picture Coin()
    {
        using var c = new Canvas(64, 64);
        var rim = new Circle(32, 33, 28);
        c.Fill(rim.Offset(0, 2), ColorF.Hex("#8a5a08"));
        c.Fill(rim, new LinearGradient(0, 5, 0, 61, (0f, ColorF.Hex("#ffe88a")), (1f, ColorF.Hex("#e8a010"))));
        var face = new Circle(32, 33, 21);
        c.Fill(face, new LinearGradient(0, 12, 0, 54, (0f, ColorF.Hex("#ffc82a")), (1f, ColorF.Hex("#ffe27a"))));
        c.Fill(face.Outline(2), ColorF.Hex("#c07a08"));
        c.Fill(Polygon.Star(32, 34, 12, 5, 5), ColorF.Hex("#fff4c0"));
        c.Fill(Polygon.Star(32, 34, 12, 5, 5).Outline(1.2f), ColorF.Hex("#c07a08").WithAlpha(0.7f));
        c.Fill(new Ellipse(23, 17, 8, 4, -0.6f), ColorF.White.WithAlpha(0.7f), 3);
        return c.ToPicture("coin");
    }

    public static Picture Trophy()
    {
        using var c = new Canvas(64, 64);
        ColorF dark = ColorF.Hex("#a86a08");
        Brush gold = new LinearGradient(10, 0, 54, 0, (0f, ColorF.Hex("#ffe27a")), (0.5f, ColorF.Hex("#ffc82a")), (1f, ColorF.Hex("#d89010")));
        Shape handles = new Arc(16, 22, 8, MathF.PI * 0.5f, MathF.PI, 4).Union(new Arc(48, 22, 8, -MathF.PI * 0.5f, MathF.PI, 4));
        Shape cup = new Polygon((14, 8), (50, 8), (46, 30), (36, 40), (28, 40), (18, 30)).Grow(1.5f);
        Shape stem = new RoundedRect(28, 38, 8, 10, 2);
        Shape foot = new RoundedRect(18, 48, 28, 10, 3);
        Shape whole = cup.Union(handles).Union(stem).Union(foot);
        c.Fill(whole.Grow(2), dark.Darken(0.3f));
        c.Fill(whole, gold);
        c.Fill(new RoundedRect(21, 51, 22, 4, 1), dark.WithAlpha(0.6f));
        c.Fill(Polygon.Star(32, 21, 7, 3, 5), ColorF.Hex("#fff4c0"));
        c.Fill(new Ellipse(21, 14, 3, 6, 0.2f), ColorF.White.WithAlpha(0.7f), 2);
        return c.ToPicture("trophy");
    }

    public static Picture FameStar()
    {
        using var c = new Canvas(64, 64);
        c.Fill(new Circle(32, 33, 24), ColorF.Hex("#d86aff").WithAlpha(0.5f), 18);
        Shape star = Polygon.Star(32, 34, 27, 12, 5).Grow(1.5f);
        c.Fill(star.Grow(2.5f), ColorF.White);
        c.Fill(star, new LinearGradient(0, 6, 0, 58, (0f, ColorF.Hex("#ff9af0")), (1f, ColorF.Hex("#9a3ae8"))));
        c.Fill(Polygon.Star(32, 34, 14, 6, 5), ColorF.White.WithAlpha(0.25f));
        c.Fill(new Ellipse(26, 24, 5, 3, -0.6f), ColorF.White.WithAlpha(0.8f), 3);
        return c.ToPicture("fame-star");
    }

    public static Picture StreakBall()
    {
        var ball = new BallPainter(ColorF.Black, 48);
        ball.PaintAll(new RadialGradient(BallPainter.X(-0.35f), BallPainter.Y(-0.4f), BallPainter.Len(1.5f),
            (0f, ColorF.Hex("#ff9a3c")), (1f, ColorF.Hex("#d4541a"))));
        ball.Seams(ColorF.Hex("#3a1a0c"), 3.4f);
        ball.Finish();
        return ball.ToPicture("streak-ball");
    }
}
