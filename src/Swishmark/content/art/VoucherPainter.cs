using Swishmark.Engine.Drawing;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Art;

/// <summary>The voucher badges: a ticket with notched sides and a star, bronze, silver or gold by tier.</summary>
internal static class VoucherPainter
{
    public static Picture Voucher(int tier)
    {
        var (light, dark) = tier switch
        {
            1 => (ColorF.Hex("#f0b27a"), ColorF.Hex("#9a5a28")),
            2 => (ColorF.Hex("#f2f4fa"), ColorF.Hex("#8a92a8")),
            _ => (ColorF.Hex("#ffe27a"), ColorF.Hex("#c08a10")),
        };
        using var c = new Canvas(64, 64);
        Shape ticket = new RoundedRect(4, 14, 56, 38, 6)
            .Subtract(new Circle(4, 33, 7))
            .Subtract(new Circle(60, 33, 7));
        c.Fill(ticket.Offset(0, 2), dark.Darken(0.35f));
        c.Fill(ticket, new LinearGradient(0, 14, 0, 52, (0f, light), (1f, dark)));
        c.Fill(new Segment(22, 18, 22, 48, 1.5f), dark.Darken(0.2f).WithAlpha(0.6f));
        c.Fill(Polygon.Star(40, 33, 11, 5, 5), ColorF.White.WithAlpha(0.9f));
        c.Fill(Polygon.Star(40, 33, 11, 5, 5).Outline(1.2f), dark.Darken(0.3f));
        return c.ToPicture("voucher-" + tier);
    }
}
