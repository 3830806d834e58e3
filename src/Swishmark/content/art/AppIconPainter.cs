using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>
/// The game's icon: a ball dropping through a hoop on a dark rounded tile. Painted in a 256-unit space at
/// any pixel size, so the 16-pixel taskbar icon and the 1024-pixel dock icon come from one recipe. Small
/// sizes drop the net's fine lattice and the motion streaks, which would only blur at that size.
/// </summary>
public static class AppIconPainter
{
    private const float Units = 256f;
    private const float RimX = 128, RimY = 150, RimRx = 84, RimRy = 19;
    private const float BallX = 128, BallY = 112, BallR = 60;

    public static Picture Paint(int pixels)
    {
        if (pixels < 8) throw new ArgumentOutOfRangeException(nameof(pixels), "An icon needs at least 8 pixels.");
        bool detailed = pixels >= 48;
        using var c = new Canvas(pixels, pixels) { Scale = pixels / Units };

        var tile = new RoundedRect(6, 6, 244, 244, 54);
        c.Fill(tile, LinearGradient.Vertical(6, 250, (0f, ColorF.Hex("#2b3f9e")), (1f, ColorF.Hex("#141a45"))));
        c.Fill(new RoundedRect(6, 6, 244, 122, 54).Intersect(tile), ColorF.White, opacity: 0.06f);

        // The back half of the rim sits behind the ball.
        var rimBack = new Ellipse(RimX, RimY, RimRx, RimRy).Outline(9).Intersect(new RoundedRect(0, 0, Units, RimY, 0));
        c.Fill(rimBack, ColorF.Hex("#a82c0c"));

        if (detailed)
        {
            // Streaks above the ball: it is dropping in.
            c.Fill(new Segment(98, 22, 98, 44, 6), ColorF.White, opacity: 0.45f);
            c.Fill(new Segment(128, 14, 128, 40, 7), ColorF.White, opacity: 0.6f);
            c.Fill(new Segment(158, 22, 158, 44, 6), ColorF.White, opacity: 0.45f);
        }

        PaintBall(c);
        PaintNet(c, detailed);

        // The front half of the rim crosses the ball: it is going through.
        var rimFront = new Ellipse(RimX, RimY, RimRx, RimRy).Outline(11).Intersect(new RoundedRect(0, RimY, Units, Units - RimY, 0));
        c.Shadow(rimFront, 0, 3, 4, ColorF.Black.WithAlpha(0.35f));
        c.Fill(rimFront, new LinearGradient(RimX - RimRx, 0, RimX + RimRx, 0,
            (0f, ColorF.Hex("#ff8a3a")), (0.5f, ColorF.Hex("#ff5a14")), (1f, ColorF.Hex("#d23a0a"))));
        c.Fill(tile.Outline(3), ColorF.Black, opacity: 0.35f);
        return c.ToPicture($"app-icon-{pixels}");
    }

    private static void PaintBall(Canvas c)
    {
        var ball = new Circle(BallX, BallY, BallR);
        c.Shadow(ball, 0, 4, 6, ColorF.Black.WithAlpha(0.3f));
        c.Fill(ball, new RadialGradient(BallX - 22, BallY - 24, BallR * 1.6f,
            (0f, ColorF.Hex("#ffb060")), (0.55f, ColorF.Hex("#f36d12")), (1f, ColorF.Hex("#a8400a"))));
        var seam = ColorF.Hex("#3a1a08");
        using (c.ClipTo(ball))
        {
            c.Fill(new Segment(BallX - BallR, BallY, BallX + BallR, BallY, 5), seam);
            c.Fill(new Segment(BallX, BallY - BallR, BallX, BallY + BallR, 5), seam);
            c.Fill(new Circle(BallX - BallR * 1.25f, BallY, BallR * 0.95f).Outline(5), seam);
            c.Fill(new Circle(BallX + BallR * 1.25f, BallY, BallR * 0.95f).Outline(5), seam);
        }
        c.Fill(ball.Outline(3), ColorF.Hex("#5a2408"));
    }

    private static void PaintNet(Canvas c, bool detailed)
    {
        const float top = RimY + 4, bottom = 228, topHalf = RimRx - 6, bottomHalf = 46;
        var strand = ColorF.White.WithAlpha(0.92f);
        float width = detailed ? 4 : 8;
        int strands = detailed ? 7 : 4;
        for (int i = 0; i <= strands; i++)
        {
            float t = i / (float)strands;
            float x0 = RimX - topHalf + 2 * topHalf * t, x1 = RimX - bottomHalf + 2 * bottomHalf * t;
            c.Fill(new Segment(x0, top, x1, bottom, width), strand);
        }
        if (!detailed) return;
        for (int row = 1; row <= 3; row++)
        {
            float t = row / 4f, y = top + (bottom - top) * t, half = topHalf + (bottomHalf - topHalf) * t;
            c.Fill(new Segment(RimX - half, y, RimX + half, y, 3.5f), strand);
        }
    }
}
