using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>Court 3: a night arena: spotlight beams, a crowd in silhouette with camera flashes, neon boards, glossy floor.</summary>
internal static class ArenaCourt
{
    private const int StandsTop = 780, BoardsTop = 1070;

    public static Canvas Paint()
    {
        var c = CourtFrame.CreateCanvas();
        c.FillAll(LinearGradient.Vertical(0, BoardsTop,
            (0f, ColorF.Hex("#06061a")), (0.55f, ColorF.Hex("#141040")), (1f, ColorF.Hex("#241452"))));
        Truss(c);
        Beams(c);
        Crowd(c);
        NeonBoards(c);
        Floor(c);
        CourtFrame.FloorEdge(c, ColorF.Hex("#7af0ff"), ColorF.Black.WithAlpha(0.45f));
        CourtFrame.SideShade(c, 0.3f);
        return c;
    }

    private static void Truss(Canvas c)
    {
        ColorF steel = ColorF.Hex("#2a2a4a");
        c.Fill(new Segment(-4, 60, CourtFrame.Width + 4, 60, 4), steel);
        c.Fill(new Segment(-4, 92, CourtFrame.Width + 4, 92, 4), steel);
        for (float x = 0; x < CourtFrame.Width; x += 32) c.Fill(new Segment(x, 60, x + 32, 92, 2.5f), steel);
        foreach (float x in new float[] { 90, 270, 450, 630 })
        {
            c.Fill(new RoundedRect(x - 16, 92, 32, 22, 5), ColorF.Hex("#1a1a30"));
            c.Fill(new Ellipse(x, 114, 13, 4), ColorF.Hex("#fffbe8"));
        }
    }

    /// <summary>Soft cones of coloured light from the rig, added over the dark.</summary>
    private static void Beams(Canvas c)
    {
        (float X, float Angle, ColorF Colour)[] beams =
        [
            (90, 0.32f, ColorF.Hex("#3ad8ff")), (270, 0.1f, ColorF.Hex("#ff3ad8")),
            (450, -0.1f, ColorF.Hex("#3ad8ff")), (630, -0.32f, ColorF.Hex("#b86aff")),
        ];
        foreach (var (x, angle, colour) in beams)
        {
            const float length = 900, spread = 0.13f;
            float y = 114;
            var cone = new Polygon((x - 8, y), (x + 8, y),
                (x + MathF.Sin(angle + spread) * length, y + MathF.Cos(angle + spread) * length),
                (x + MathF.Sin(angle - spread) * length, y + MathF.Cos(angle - spread) * length));
            c.Fill(cone, new LinearGradient(x, y, x + MathF.Sin(angle) * length, y + MathF.Cos(angle) * length,
                (0f, colour.WithAlpha(0.3f)), (1f, colour.WithAlpha(0f))), 30, BlendMode.Add);
        }
    }

    /// <summary>Rows of heads and shoulders, each row a little lighter and larger towards the court.</summary>
    private static void Crowd(Canvas c)
    {
        var random = new SeededRandom(3003);
        c.Fill(CourtFrame.Band(StandsTop - 20, BoardsTop), LinearGradient.Vertical(StandsTop - 20, BoardsTop,
            (0f, ColorF.Hex("#1a1238").WithAlpha(0f)), (0.15f, ColorF.Hex("#1a1238")), (1f, ColorF.Hex("#120c2a"))));
        for (int row = 0; row < 6; row++)
        {
            float y = StandsTop + 20 + row * 46;
            float size = 13 + row * 1.6f;
            ColorF person = ColorF.Lerp(ColorF.Hex("#1c1640"), ColorF.Hex("#2a2052"), row / 5f);
            for (float x = -10 + (row % 2) * 18; x < CourtFrame.Width + 20; x += size * 2.6f)
            {
                float px = x + random.Signed() * 5, py = y + random.Signed() * 4;
                bool cheering = random.NextInt(7) == 0;
                Shape body = new Ellipse(px, py + size * 1.9f, size * 1.25f, size * 1.2f).Union(new Circle(px, py, size * 0.72f));
                if (cheering) body = body.Union(new Segment(px + size, py + size, px + size * 1.4f, py - size * 1.2f, size * 0.45f));
                c.Fill(body, person);
                c.Fill(new Circle(px, py, size * 0.72f).Outline(1.6f).Intersect(new RoundedRect(px - size, py - size, size * 2, size * 0.6f, 0)),
                    ColorF.Hex("#6a5ac8").WithAlpha(0.5f));
            }
        }
        for (int i = 0; i < 18; i++)
        {
            float x = random.Range(10, CourtFrame.Width - 10), y = random.Range(StandsTop + 10, BoardsTop - 30);
            var flash = Polygon.Star(x, y, 6, 1.5f, 4);
            c.Glow(new Circle(x, y, 2), 10, ColorF.Hex("#ffffff").WithAlpha(0.5f));
            c.Fill(flash, ColorF.White.WithAlpha(0.9f));
        }
    }

    private static void NeonBoards(Canvas c)
    {
        c.Fill(CourtFrame.Band(BoardsTop, CourtFrame.FloorTop), LinearGradient.Vertical(BoardsTop, CourtFrame.FloorTop,
            (0f, ColorF.Hex("#0c0c22")), (1f, ColorF.Hex("#16163a"))));
        var magenta = ColorF.Hex("#ff3ad8");
        var cyan = ColorF.Hex("#3af0ff");
        var top = new Segment(-4, BoardsTop + 3, CourtFrame.Width + 4, BoardsTop + 3, 3);
        c.Glow(top, 14, cyan.WithAlpha(0.7f));
        c.Fill(top, ColorF.Hex("#d8fcff"));
        for (int i = 0; i < 4; i++)
        {
            float x = 30 + i * 180;
            var chevron = new Polyline(4, (x, BoardsTop + 26), (x + 22, BoardsTop + 42), (x, BoardsTop + 58));
            var bar = new Segment(x + 44, BoardsTop + 42, x + 130, BoardsTop + 42, 5);
            ColorF tone = i % 2 == 0 ? magenta : cyan;
            c.Glow(chevron.Union(bar), 12, tone.WithAlpha(0.6f));
            c.Fill(chevron.Union(bar), tone.Lighten(0.55f));
        }
    }

    private static void Floor(Canvas c)
    {
        const float top = CourtFrame.FloorTop;
        c.Fill(CourtFrame.Band(top, CourtFrame.Height), LinearGradient.Vertical(top, CourtFrame.Height,
            (0f, ColorF.Hex("#1a2a5a")), (1f, ColorF.Hex("#0c1436"))));
        // Reflections of the neon boards, stretched downwards on the polish.
        for (int i = 0; i < 4; i++)
        {
            float x = 30 + i * 180 + 70;
            ColorF tone = i % 2 == 0 ? ColorF.Hex("#ff3ad8") : ColorF.Hex("#3af0ff");
            c.Fill(new Ellipse(x, top + 30, 80, 26), tone.WithAlpha(0.22f), 30, BlendMode.Add);
        }
        c.Fill(new RoundedRect(-4, top + 70, CourtFrame.Width + 8, 5, 0), ColorF.Hex("#e8f4ff").WithAlpha(0.8f));
        for (float x = 0; x < CourtFrame.Width; x += 90)
            c.Fill(new Segment(x, top + 4, x - 30, CourtFrame.Height, 1.5f), ColorF.Black.WithAlpha(0.25f));
    }
}
