using Swishmark.Content;

namespace Swishmark.Match.Rules;

/// <summary>
/// What a ball skin adds to a basket: coins or fame for the win, or a chance to win at once in a league.
/// The online match plays the same perks; its matches count as practice for the sudden win, which so
/// never happens there.
/// </summary>
public sealed class SkinPerks(SkinPerk perk)
{
    public SkinPerk Perk { get; } = perk;

    /// <summary>Coins a win gets from the skin.</summary>
    public int Gold;
    /// <summary>Fame points earned by the skin; a third of them joins a win.</summary>
    public int Fame;

    /// <summary>Books a basket; true when the skin asks for a sudden-win draw.</summary>
    public bool Basket()
    {
        switch (Perk)
        {
            case SkinPerk.SuddenWin: return true;
            case SkinPerk.GoldPerBasket: Gold += 1; break;
            case SkinPerk.FamePerBasket: Fame += 1; break;
        }
        return false;
    }

    /// <summary>A draw from 0 to 99 wins on 5 of its values.</summary>
    public static bool IsSuddenWin(int draw) => draw is 2 or 13 or 69 or 77 or 96;
}
