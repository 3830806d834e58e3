using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>
/// The ten shop balls, 128 × 128: a ball in a tier ring (plain, silver, gold) with a badge for its shooting
/// style: a bouncing arrow for the flexible balls, a crosshair for the aimed ones.
/// </summary>
internal static class ShopBallIcons
{
    public const int Count = 10;
    private const int Size = 128;

    private enum Tier { Plain, Silver, Gold }

    private static readonly bool[] Aimed = [false, true, false, false, true, false, true, true, false, true];

    private static readonly (ColorF Light, ColorF Dark)[] Colours =
    [
        (ColorF.Hex("#ff9a3c"), ColorF.Hex("#d4541a")), (ColorF.Hex("#6ab8ff"), ColorF.Hex("#1a5ab8")),
        (ColorF.Hex("#7ae07a"), ColorF.Hex("#1a8a3a")), (ColorF.Hex("#ffd86a"), ColorF.Hex("#d8901a")),
        (ColorF.Hex("#ff7a7a"), ColorF.Hex("#b81a2a")), (ColorF.Hex("#c89aff"), ColorF.Hex("#5a2ab8")),
        (ColorF.Hex("#5ae8d8"), ColorF.Hex("#0a8a8a")), (ColorF.Hex("#ff9ad8"), ColorF.Hex("#c8287a")),
        (ColorF.Hex("#ffb85a"), ColorF.Hex("#c8520a")), (ColorF.Hex("#9ac0ff"), ColorF.Hex("#2a3a9a")),
    ];

    /// <summary>True when the shop ball with this id shoots in the aimed style (its badge is a crosshair).</summary>
    public static bool IsAimed(int id) => Aimed[id];

    public static Picture[] BuildAll()
    {
        var icons = new Picture[Count];
        for (int id = 0; id < Count; id++) icons[id] = Paint(id);
        return icons;
    }

    // The ring follows the voucher that buys the ball: the starting and tier-1 balls plain, tier 2 silver, tier 3 gold.
    private static Tier TierOf(int id) => id < 5 ? Tier.Plain : id < 8 ? Tier.Silver : Tier.Gold;

    /// <summary>The shop icon of one ball.</summary>
    public static Picture Paint(int id)
    {
        using var c = new Canvas(Size, Size);
        Tier tier = TierOf(id);
        Ring(c, tier);
        var ball = new BallPainter(ColorF.Black, 88);
        var (light, dark) = Colours[id];
        ball.PaintAll(new RadialGradient(BallPainter.X(-0.35f), BallPainter.Y(-0.4f), BallPainter.Len(1.5f), (0f, light), (1f, dark)));
        ball.Seams(dark.Darken(0.6f), 2.8f);
        ball.Finish();
        c.Draw(ball.Canvas, 20, 18);
        ball.Canvas.Dispose();
        if (IsAimed(id)) Crosshair(c, 100, 100);
        else BounceArrow(c, 100, 100);
        return c.ToPicture($"shop-ball-{id}");
    }

    private static void Ring(Canvas c, Tier tier)
    {
        var ring = new Circle(64, 62, 56);
        (ColorF light, ColorF dark) = tier switch
        {
            Tier.Gold => (ColorF.Hex("#fff0a0"), ColorF.Hex("#c88a10")),
            Tier.Silver => (ColorF.Hex("#ffffff"), ColorF.Hex("#8a96a8")),
            _ => (ColorF.Hex("#ffffff"), ColorF.Hex("#c8ccd8")),
        };
        if (tier == Tier.Gold) c.Fill(ring.Grow(4), ColorF.Hex("#ffd23a").WithAlpha(0.6f), 12);
        c.Fill(ring.Offset(0, 3), ColorF.Black.WithAlpha(0.25f), 6);
        c.Fill(ring, new LinearGradient(20, 6, 108, 118, (0f, light), (1f, dark)));
        c.Fill(ring.Grow(-7), tier == Tier.Plain ? ColorF.Hex("#e8ecf4") : ColorF.Hex("#2a2e44"));
        if (tier != Tier.Plain)
        {
            int stars = tier == Tier.Gold ? 3 : 2;
            for (int i = 0; i < stars; i++)
            {
                float a = -MathF.PI / 2 + (i - (stars - 1) / 2f) * 0.42f;
                var star = Polygon.Star(64 + 56 * MathF.Cos(a), 62 + 56 * MathF.Sin(a), 9, 4, 5);
                c.Fill(star.Grow(1.5f), dark.Darken(0.3f));
                c.Fill(star, light);
            }
        }
    }

    private static void Badge(Canvas c, float x, float y, ColorF colour)
    {
        var disc = new Circle(x, y, 21);
        c.Fill(disc.Offset(0, 2), ColorF.Black.WithAlpha(0.3f), 4);
        c.Fill(disc, ColorF.White);
        c.Fill(disc.Grow(-3), colour);
    }

    /// <summary>An arrow hopping over a floor line: a ball that can be flicked any way and bounces.</summary>
    private static void BounceArrow(Canvas c, float x, float y)
    {
        Badge(c, x, y, ColorF.Hex("#2aa84a"));
        const float r = 10;
        float cx = x - 2, cy = y + 5;
        Shape hop = new Arc(cx, cy, r, MathF.PI, MathF.PI * 0.8f, 3.6f);
        float end = MathF.PI * 1.8f;
        float hx = cx + r * MathF.Cos(end), hy = cy + r * MathF.Sin(end);
        var head = new Polygon((hx + 3, hy + 10), (hx - 6, hy - 1), (hx + 7, hy - 3));
        Shape floor = new Segment(x - 14, y + 11, x + 14, y + 11, 3f);
        c.Fill(hop.Union(head).Union(floor), ColorF.White);
    }

    private static void Crosshair(Canvas c, float x, float y)
    {
        Badge(c, x, y, ColorF.Hex("#d83a3a"));
        Shape sight = new Circle(x, y, 10).Outline(3)
            .Union(new Segment(x, y - 15, x, y - 6, 3)).Union(new Segment(x, y + 6, x, y + 15, 3))
            .Union(new Segment(x - 15, y, x - 6, y, 3)).Union(new Segment(x + 6, y, x + 15, y, 3))
            .Union(new Circle(x, y, 2.5f));
        c.Fill(sight, ColorF.White);
    }
}
