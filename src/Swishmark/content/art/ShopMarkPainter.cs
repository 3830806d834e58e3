using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>The shop's marks: the padlock over an item not owned, the tick on the item in use, the voucher tickets.</summary>
internal static class ShopMarkPainter
{
    /// <summary>A padlock on a dark disc, 96 × 96.</summary>
    public static Picture Lock()
    {
        using var c = new Canvas(96, 96);
        var disc = new Circle(48, 50, 40);
        c.Fill(disc.Offset(0, 3), ColorF.Black.WithAlpha(0.35f), 6);
        c.Fill(disc, ColorF.Hex("#1a1f36").WithAlpha(0.88f));
        c.Fill(disc.Outline(3), ColorF.Hex("#8a93b8"));
        Shape shackle = new Arc(48, 40, 13, MathF.PI, MathF.PI, 6);
        Shape legs = new Segment(35, 40, 35, 48, 6).Union(new Segment(61, 40, 61, 48, 6));
        c.Fill(shackle.Union(legs), new LinearGradient(0, 24, 0, 50, (0f, ColorF.Hex("#f0f2f8")), (1f, ColorF.Hex("#9aa2bc"))));
        Shape body = new RoundedRect(28, 46, 40, 30, 6);
        c.Fill(body.Grow(1.5f), ColorF.Hex("#7a5208"));
        c.Fill(body, new LinearGradient(0, 46, 0, 76, (0f, ColorF.Hex("#ffd86a")), (1f, ColorF.Hex("#d8901a"))));
        c.Fill(new Circle(48, 58, 4.5f).Union(new RoundedRect(46, 59, 4, 10, 1.5f)), ColorF.Hex("#5a3a06"));
        return c.ToPicture("shop-lock");
    }

    /// <summary>A white tick on a green disc, 64 × 64.</summary>
    public static Picture InUse()
    {
        using var c = new Canvas(64, 64);
        var disc = new Circle(32, 33, 27);
        c.Fill(disc.Offset(0, 2), ColorF.Black.WithAlpha(0.35f), 4);
        c.Fill(disc.Grow(2), ColorF.White);
        c.Fill(disc, new LinearGradient(0, 6, 0, 60, (0f, ColorF.Hex("#6ae88a")), (1f, ColorF.Hex("#1a9a4a"))));
        c.Fill(new Polyline(7, (19, 34), (28, 43), (45, 24)), ColorF.White);
        return c.ToPicture("shop-in-use");
    }

    /// <summary>A ticket for a voucher of tier 1, 2 or 3 (bronze, silver, gold) with as many stars, 96 × 64.</summary>
    public static Picture Voucher(int tier)
    {
        using var c = new Canvas(96, 64);
        (ColorF light, ColorF dark) = tier switch
        {
            1 => (ColorF.Hex("#ffc89a"), ColorF.Hex("#b8642a")),
            2 => (ColorF.Hex("#ffffff"), ColorF.Hex("#8a96a8")),
            _ => (ColorF.Hex("#fff0a0"), ColorF.Hex("#c88a10")),
        };
        Shape ticket = new RoundedRect(6, 10, 84, 44, 8).Subtract(new Circle(6, 32, 8)).Subtract(new Circle(90, 32, 8));
        c.Fill(ticket.Offset(0, 2), ColorF.Black.WithAlpha(0.3f), 4);
        c.Fill(ticket, new LinearGradient(6, 10, 90, 54, (0f, light), (1f, dark)));
        c.Fill(new RoundedRect(14, 16, 68, 32, 5).Outline(2), dark.Darken(0.35f).WithAlpha(0.8f));
        for (var i = 0; i < tier; i++)
        {
            var x = 48 + (i - (tier - 1) / 2f) * 20;
            c.Fill(Polygon.Star(x, 33, 9, 4, 5), ColorF.White);
            c.Fill(Polygon.Star(x, 33, 9, 4, 5).Outline(1.2f), dark.Darken(0.4f));
        }
        return c.ToPicture("voucher-" + tier);
    }

    /// <summary>A soft round glow (a confetti piece of the purchase effect), 32 × 32, white to tint.</summary>
    public static Picture Spark()
    {
        using var c = new Canvas(32, 32);
        c.Fill(new Circle(16, 16, 9), ColorF.White, 7);
        c.Fill(Polygon.Star(16, 16, 14, 4, 4), ColorF.White);
        return c.ToPicture("shop-spark");
    }

    /// <summary>A rounded frame, 128 × 128, white to tint, for nine-slice stretching (inset <see cref="FrameInset"/>).</summary>
    public static Picture Frame()
    {
        using var c = new Canvas(128, 128);
        c.Fill(new RoundedRect(4, 4, 120, 120, 30).Outline(7), ColorF.White, 1.5f);
        return c.ToPicture("shop-frame");
    }

    public const int FrameInset = 40;
}
