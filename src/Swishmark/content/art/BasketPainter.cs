using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>Paints the basket parts: the usual one, and the electric look of the basket that moves.</summary>
internal static class BasketPainter
{
    private const int Ppu = ArtSizes.BasketPixelsPerUnit;

    private static int Px(float units) => (int)MathF.Round(units * Ppu);

    public static BasketArt Standard() => new()
    {
        Board = Board(ColorF.Hex("#e8463a"), ColorF.Hex("#eef6ff"), electric: false, "board"),
        Rim = Rim(ColorF.Hex("#ff6a1e"), ColorF.Hex("#b8300e"), "rim"),
        Net = Net(),
        Bracket = Bracket(ColorF.Hex("#8a96a8"), ColorF.Hex("#4a5262"), "bracket"),
    };

    public static BasketArt Moving(Picture net) => new()
    {
        Board = Board(ColorF.Hex("#3af0ff"), ColorF.Hex("#1a2a5a"), electric: true, "board-moving"),
        Rim = Rim(ColorF.Hex("#ff5a2a"), ColorF.Hex("#c0105a"), "rim-moving"),
        Net = net,
        Bracket = Bracket(ColorF.Hex("#3ad8ff"), ColorF.Hex("#1a4a8a"), "bracket-moving"),
        BoardHalo = Halo(),
    };

    private static Picture Board(ColorF frame, ColorF face, bool electric, string name)
    {
        int w = Px(ArtSizes.BoardWidth), h = Px(ArtSizes.BoardHeight);
        using var c = new Canvas(w, h);
        var slab = new RoundedRect(0.5f, 0.5f, w - 1, h - 1, 5);
        c.Fill(slab, ColorF.Hex("#1c2030"));
        var inner = new RoundedRect(3, 3, w - 6, h - 6, 3);
        c.Fill(inner, new LinearGradient(0, 0, w, 0, (0f, face.Lighten(0.4f)), (0.45f, face), (1f, face.Darken(0.25f))));
        // The coloured edge band reads as the board's painted frame seen edge-on.
        c.Fill(new RoundedRect(3, 3, w - 6, 16, 3).Union(new RoundedRect(3, h - 19, w - 6, 16, 3)), frame);
        c.Fill(new RoundedRect(3, 3, 5, h - 6, 2), frame);
        if (electric)
        {
            var random = new SeededRandom(33);
            var zigzag = new (float, float)[(h - 44) / 9];
            for (int i = 0; i < zigzag.Length; i++) zigzag[i] = (w * 0.5f + random.Signed() * 4f, 22 + i * 9);
            var spark = new Polyline(1.6f, zigzag);
            c.Glow(spark, 6, frame.WithAlpha(0.8f));
            c.Fill(spark, ColorF.Hex("#e8ffff"));
            c.Glow(c.Whole().Outline(3), 6, frame.WithAlpha(0.7f));
        }
        else
        {
            c.Fill(new Segment(w * 0.62f, 26, w * 0.62f, h - 26, 2.2f), ColorF.White.WithAlpha(0.85f));
        }
        c.Fill(slab.Outline(1.4f), ColorF.Hex("#0e1018"));
        return c.ToPicture(name);
    }

    private static Picture Rim(ColorF tube, ColorF shadow, string name)
    {
        int w = Px(ArtSizes.RimWidth), h = Px(ArtSizes.RimHeight);
        using var c = new Canvas(w, h);
        var bar = new RoundedRect(0.5f, 0.5f, w - 1, h - 1, h / 2f);
        c.Fill(bar, LinearGradient.Vertical(0, h, (0f, tube.Lighten(0.45f)), (0.35f, tube), (1f, shadow)));
        // Hooks for the net along the lower edge.
        for (int i = 0; i < 8; i++)
        {
            float x = w * (0.08f + i * 0.12f);
            c.Fill(new Circle(x, h - 4, 2.2f), shadow.Darken(0.3f));
        }
        c.Fill(new Segment(10, h * 0.3f, w - 10, h * 0.3f, 2.2f), ColorF.White.WithAlpha(0.6f));
        c.Fill(bar.Outline(1.2f), shadow.Darken(0.55f));
        return c.ToPicture(name);
    }

    /// <summary>Diamond mesh narrowing towards the bottom, with a little sag between knots.</summary>
    private static Picture Net()
    {
        int w = Px(ArtSizes.NetWidth), h = Px(ArtSizes.NetHeight);
        using var c = new Canvas(w, h);
        const int columns = 8, rows = 5;
        (float X, float Y) Knot(float column, int row)
        {
            float t = (float)row / rows;
            float halfWidth = w * 0.5f * (1f - 0.42f * t) - 3;
            float y = 3 + t * (h - 8);
            return (w * 0.5f + halfWidth * (column / columns * 2f - 1f), y);
        }
        ColorF cord = ColorF.Hex("#ffffff").WithAlpha(0.82f);
        ColorF cordShadow = ColorF.Hex("#c8d4e4").WithAlpha(0.35f);
        for (int pass = 0; pass < 2; pass++)
        {
            float width = pass == 0 ? 3.4f : 1.8f;
            ColorF colour = pass == 0 ? cordShadow : cord;
            for (int row = 0; row < rows; row++)
            {
                float shift = row % 2 == 0 ? 0f : 0.5f;
                for (int col = 0; col <= columns; col++)
                {
                    if (col + shift > columns) continue;
                    var a = Knot(col + shift, row);
                    foreach (float dc in new[] { -0.5f, 0.5f })
                    {
                        float target = col + shift + dc;
                        if (target < 0 || target > columns) continue;
                        var b = Knot(target, row + 1);
                        c.Fill(new Segment(a.X, a.Y, b.X, b.Y, width), colour);
                    }
                }
            }
        }
        c.Fill(new Segment(Knot(0, 0).X, 3, Knot(columns, 0).X, 3, 2.6f), cord);
        return c.ToPicture("net");
    }

    private static Picture Bracket(ColorF metal, ColorF dark, string name)
    {
        int w = Px(ArtSizes.BracketWidth), h = Px(ArtSizes.BracketHeight);
        using var c = new Canvas(w, h);
        Shape arm = new RoundedRect(0, 2, w, 10, 3)
            .Union(new Segment(5, 9, w - 6, h - 6, 6))
            .Union(new RoundedRect(w - 9, 0, 9, h, 3));
        c.Fill(arm.Grow(1.2f), dark.Darken(0.4f));
        c.Fill(arm, LinearGradient.Vertical(0, h, (0f, metal.Lighten(0.35f)), (1f, dark)));
        c.Fill(new Circle(w - 4.5f, 7, 2), dark.Darken(0.5f));
        c.Fill(new Circle(w - 4.5f, h - 7, 2), dark.Darken(0.5f));
        return c.ToPicture(name);
    }

    private static Picture Halo()
    {
        int w = Px(ArtSizes.BoardHaloWidth), h = Px(ArtSizes.BoardHaloHeight);
        using var c = new Canvas(w, h);
        float bw = Px(ArtSizes.BoardWidth), bh = Px(ArtSizes.BoardHeight);
        var board = new RoundedRect((w - bw) / 2, (h - bh) / 2, bw, bh, 6);
        c.Fill(board.Grow(6), ColorF.Hex("#3af0ff").WithAlpha(0.55f), 26);
        c.Fill(board.Grow(2), ColorF.Hex("#b8fbff").WithAlpha(0.5f), 8);
        return c.ToPicture("board-halo");
    }
}
