using Swishmark.Engine.Ui;
using Swishmark.Profile;

namespace Swishmark.Meta;

/// <summary>One row of the challenges panel: its progress bar and text, its claim button and what a claim pays.</summary>
public sealed class progressBlueprint
{
    /// <summary>The reward currencies, with the profile field each one pays into.</summary>
    public enum typing
    {
        /// <summary>Pays into <c>bCoins</c>.</summary>
        coin = 0,
        /// <summary>Pays into <c>trophies</c>.</summary>
        trophy = 1,
        /// <summary>Pays into <c>fame</c>.</summary>
        fame = 2,
        /// <summary>Pays into <c>firstTierVoucher</c>.</summary>
        voucher1 = 3,
        /// <summary>Pays into <c>secondTierVoucher</c>.</summary>
        voucher2 = 4,
        /// <summary>Pays into <c>thirdTierVoucher</c>.</summary>
        voucher3 = 5,
    }

    public UiImage progressImg = null!;
    public UiText progressTMP = null!;
    public UiButton ClaimButton = null!;
    public UiText buttonClaimedText = null!;
    public typing Reward;
    public int rewardAmount;

    /// <summary>Adds <paramref name="amount"/> to the profile field of <paramref name="reward"/>, stopping at the largest count.</summary>
    public static void Pay(typing reward, int amount)
    {
        static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, 0, int.MaxValue);
        switch (reward)
        {
            case typing.coin: PlayerStats.bCoins = Add(PlayerStats.bCoins, amount); break;
            case typing.trophy: PlayerStats.trophies = Add(PlayerStats.trophies, amount); break;
            case typing.fame: PlayerStats.fame = Add(PlayerStats.fame, amount); break;
            case typing.voucher1: PlayerStats.firstTierVoucher = Add(PlayerStats.firstTierVoucher, amount); break;
            case typing.voucher2: PlayerStats.secondTierVoucher = Add(PlayerStats.secondTierVoucher, amount); break;
            case typing.voucher3: PlayerStats.thirdTierVoucher = Add(PlayerStats.thirdTierVoucher, amount); break;
        }
    }
}
