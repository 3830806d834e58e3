using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>Court 0: a warm indoor gym with a hardwood floor, block walls, hanging lights and pennants.</summary>
internal static class GymCourt
{
    private const int PadTop = 1040;

    public static Canvas Paint()
    {
        var c = CourtFrame.CreateCanvas();
        c.FillAll(LinearGradient.Vertical(0, PadTop,
            (0f, ColorF.Hex("#4a3442")), (0.16f, ColorF.Hex("#8a6a5a")), (0.3f, ColorF.Hex("#d8c0a0")), (1f, ColorF.Hex("#e8d4b4"))));
        Blocks(c);
        Ceiling(c);
        Pennants(c);
        WallPads(c);
        Floor(c);
        CourtFrame.FloorEdge(c, ColorF.Hex("#ffe8c0"), ColorF.Hex("#3a2010").WithAlpha(0.35f));
        CourtFrame.SideShade(c, 0.22f);
        return c;
    }

    /// <summary>Painted block wall: faint mortar lines only, so the play area stays calm.</summary>
    private static void Blocks(Canvas c)
    {
        ColorF mortar = ColorF.Hex("#8a6a4a").WithAlpha(0.12f);
        const float rowHeight = 40, blockWidth = 96;
        for (int row = 0; row * rowHeight + 300 < PadTop; row++)
        {
            float y = 300 + row * rowHeight;
            c.Fill(new Segment(0, y, CourtFrame.Width, y, 2), mortar);
            float offset = row % 2 == 0 ? 0 : blockWidth / 2;
            for (float x = offset; x < CourtFrame.Width; x += blockWidth)
                c.Fill(new Segment(x, y, x, MathF.Min(y + rowHeight, PadTop), 2), mortar);
        }
    }

    private static void Ceiling(Canvas c)
    {
        c.Fill(new RoundedRect(-4, 0, CourtFrame.Width + 8, 70, 0), ColorF.Hex("#2a1e2a"));
        for (int i = 0; i < 5; i++)
        {
            float x = 72 + i * 144;
            c.Fill(new Segment(x - 60, 70, x + 60, 70, 6), ColorF.Hex("#1a121a"));
            c.Fill(new Segment(x, 0, x, 118, 2.5f), ColorF.Hex("#1a121a"));
            c.Fill(new Ellipse(x, 126, 120, 60), ColorF.Hex("#fff2c8").WithAlpha(0.55f), 120, BlendMode.Add);
            c.Fill(new RoundedRect(x - 22, 112, 44, 14, 6), ColorF.Hex("#3a2e36"));
            c.Fill(new Ellipse(x, 127, 18, 5), ColorF.Hex("#fffbe8"));
        }
    }

    private static void Pennants(Canvas c)
    {
        (float X, ColorF Colour, ColorF Stripe)[] flags =
        [
            (64, ColorF.Hex("#c83a3a"), ColorF.Hex("#ffd86a")),
            (150, ColorF.Hex("#2a5ab8"), ColorF.Hex("#ffffff")),
            (CourtFrame.Width - 150, ColorF.Hex("#2a8a5a"), ColorF.Hex("#ffffff")),
            (CourtFrame.Width - 64, ColorF.Hex("#c8862a"), ColorF.Hex("#5a2a1a")),
        ];
        foreach (var (x, colour, stripe) in flags)
        {
            // Hung below the scoreboard and its pills, so the heads-up display covers none of them.
            float top = 208, bottom = 340;
            var banner = new Polygon((x - 30, top), (x + 30, top), (x + 30, bottom - 22), (x, bottom), (x - 30, bottom - 22));
            c.Shadow(banner, 4, 6, 10, ColorF.Black.WithAlpha(0.25f));
            c.Fill(banner, LinearGradient.Vertical(top, bottom, (0f, colour.Lighten(0.1f)), (1f, colour.Darken(0.15f))));
            using (c.ClipTo(banner))
            {
                c.Fill(new RoundedRect(x - 40, top + 18, 80, 9, 0), stripe);
                c.Fill(Polygon.Star(x, top + 64, 15, 6.5f, 5), stripe);
            }
            c.Fill(new Segment(x - 34, top, x + 34, top, 5), ColorF.Hex("#5a4a3a"));
        }
    }

    private static void WallPads(Canvas c)
    {
        c.Fill(CourtFrame.Band(PadTop, CourtFrame.FloorTop), LinearGradient.Vertical(PadTop, CourtFrame.FloorTop,
            (0f, ColorF.Hex("#3a6ac8")), (0.1f, ColorF.Hex("#2a58b0")), (1f, ColorF.Hex("#1a3a80"))));
        c.Fill(CourtFrame.Band(PadTop, PadTop + 4), ColorF.Hex("#7aa0e8"));
        for (float x = 90; x < CourtFrame.Width; x += 180)
            c.Fill(new Segment(x, PadTop + 6, x, CourtFrame.FloorTop - 2, 2), ColorF.Hex("#10285a").WithAlpha(0.7f));
        c.Fill(CourtFrame.Band(PadTop + 44, PadTop + 62), ColorF.Hex("#ffffff").WithAlpha(0.12f));
    }

    /// <summary>Planks seen at a low angle: boards widen towards the viewer, grain runs along them, lights reflect.</summary>
    private static void Floor(Canvas c)
    {
        var grain = new ValueNoise(2024);
        const float top = CourtFrame.FloorTop;
        ColorF dark = ColorF.Hex("#c8843e"), light = ColorF.Hex("#e8aa62");
        c.Fill(CourtFrame.Band(top, CourtFrame.Height), new PatternBrush((x, y) =>
        {
            float depth = (y - top) / CourtFrame.FloorDepth;
            float row = MathF.Floor(MathF.Sqrt(depth) * 7f);
            float board = MathF.Floor((x + row * 137f) / 150f);
            float tone = grain.At(board * 3.1f, row * 1.7f);
            float streak = grain.Fractal(x / 38f + board * 9f, y / 2.5f, 2);
            var wood = ColorF.Lerp(dark, light, tone * 0.7f + streak * 0.3f);
            float seamY = MathF.Sqrt(depth) * 7f - row;
            float seamX = x + row * 137f - board * 150f;
            if (seamY < 0.07f || seamX < 1.5f) wood = wood.Darken(0.25f);
            return wood.Darken(0.22f * (1f - depth));
        }));
        // The court's painted boundary line, and a glossy sheen under each light.
        c.Fill(new Polygon((-4, top + 22), (CourtFrame.Width + 4, top + 22), (CourtFrame.Width + 4, top + 29), (-4, top + 29)), ColorF.Hex("#fff4e0").WithAlpha(0.9f));
        for (int i = 0; i < 5; i++)
            c.Fill(new Ellipse(72 + i * 144, top + 64, 34, 70), ColorF.Hex("#fff2d0").WithAlpha(0.22f), 40, BlendMode.Add);
    }
}
