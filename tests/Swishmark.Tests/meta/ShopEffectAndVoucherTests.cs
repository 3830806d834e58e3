using Swishmark.Meta;
using Swishmark.Profile;

namespace Swishmark.Tests.Meta;

public sealed class ShopEffectAndVoucherTests : ShopTest
{
    [Fact]
    public void The_voucher_labels_show_the_profiles_vouchers_from_the_moment_the_shop_is_built()
    {
        StartWith(() => (PlayerStats.firstTierVoucher, PlayerStats.secondTierVoucher, PlayerStats.thirdTierVoucher) = (2, 5, 1));
        var shop = Shop; // built now, on demand, and not opened
        Assert.False(shop.IsOpen);
        Assert.Equal(("2", "5", "1"), (shop.tier1VoucherTMP.Text, shop.tier2VoucherTMP.Text, shop.tier3VoucherTMP.Text));
        OpenShop();
        Assert.Equal(("2", "5", "1"), (Text("Tier 1 Vouchers"), Text("Tier 2 Vouchers"), Text("Tier 3 Vouchers")));
    }

    public enum Leave { CloseTheShop, BackKey }

    [Theory]
    [InlineData(Leave.CloseTheShop)]
    [InlineData(Leave.BackKey)]
    public void A_purchase_effect_ends_when_the_player_leaves_the_shop_inside_its_time_and_is_not_seen_over_the_next_dialog(Leave how)
    {
        StartWith(() => PlayerStats.bCoins = 1000);
        Buy("Shop Skins Tab", "Skin 3", "Skin");
        Assert.True(Shown("Purchase Effect"));
        RunFor(ShopManager.PurchaseEffectSeconds / 4);
        // Out of the dialog and out of the shop before the effect's time is up.
        if (how == Leave.BackKey) { PressBack(); PressBack(); }
        else { Click("Skin Dialog OK"); Click("Back Button"); }
        Assert.False(Shop.IsOpen);
        Assert.False(Shown("Purchase Effect"));

        RunFor(ShopManager.PurchaseEffectSeconds * 2);
        OpenShop("Shop Courts Tab");
        Tap("Court 1");
        Assert.True(Shown("Court Dialog Buy"));
        Assert.False(Shown("Purchase Effect"));
        RunFor(0.5f);
        Assert.False(Shown("Purchase Effect"));
    }

    [Fact]
    public void An_effect_closed_with_its_dialog_inside_its_time_is_gone_when_the_next_dialog_opens()
    {
        StartWith(() => PlayerStats.bCoins = 1000);
        Buy("Shop Skins Tab", "Skin 3", "Skin");
        RunFor(ShopManager.PurchaseEffectSeconds / 4);
        Click("Skin Dialog OK");
        Tap("Skin 4");
        Assert.True(Shown("Skin Dialog Buy"));
        Assert.False(Shown("Purchase Effect"));
    }
}
