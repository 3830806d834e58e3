using Swishmark.Content;
using Swishmark.Profile;

namespace Swishmark.Screens.Flow;

/// <summary>Which of a mode's entry costs stopped a start.</summary>
public enum EntryCost { None, Fame, Coins, Trophies }

/// <summary>
/// The entry costs of a mode, charged one after another: fame, then coins, then trophies. Each cost the mode
/// switches on is tested against the profile and paid before the next one is looked at, so a cost that
/// cannot be paid stops the start with the earlier ones already paid. The payments are not saved here; the
/// match saves the profile when it ends.
/// </summary>
public static class EntryConditions
{
    /// <summary>Charges <paramref name="mode"/>'s costs; the cost that could not be paid, or <see cref="EntryCost.None"/>.</summary>
    public static EntryCost Charge(singleModeBluePrint mode)
    {
        if (mode.fame_e)
        {
            if (PlayerStats.fame < mode.amountOfFame_e) return EntryCost.Fame;
            PlayerStats.fame -= mode.amountOfFame_e;
        }
        if (mode.coins_e)
        {
            if (PlayerStats.bCoins < mode.amountOfCoins_e) return EntryCost.Coins;
            PlayerStats.bCoins -= mode.amountOfCoins_e;
        }
        if (mode.trophies_e)
        {
            if (PlayerStats.trophies < mode.amountOfTrophies_e) return EntryCost.Trophies;
            PlayerStats.trophies -= mode.amountOfTrophies_e;
        }
        return EntryCost.None;
    }
}
