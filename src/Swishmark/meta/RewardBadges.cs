using Swishmark.Content;
using Swishmark.Content.Art;
using Swishmark.Engine.Drawing;

namespace Swishmark.Meta;

/// <summary>The badge of each reward currency: the menu's coin, trophy and fame star, and the three voucher tickets.</summary>
public static class RewardBadges
{
    private static readonly Lazy<Picture>[] Vouchers =
        [new(() => VoucherPainter.Voucher(1)), new(() => VoucherPainter.Voucher(2)), new(() => VoucherPainter.Voucher(3))];

    public static Picture For(progressBlueprint.typing reward, MenuLook look) => reward switch
    {
        progressBlueprint.typing.coin => look.Coin,
        progressBlueprint.typing.trophy => look.Trophy,
        progressBlueprint.typing.fame => look.FameStar,
        progressBlueprint.typing.voucher1 => Vouchers[0].Value,
        progressBlueprint.typing.voucher2 => Vouchers[1].Value,
        _ => Vouchers[2].Value,
    };
}
