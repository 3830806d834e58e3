using Swishmark.Profile;

namespace Swishmark.Online.Lobby;

/// <summary>
/// The coins a room attempt costs, taken when the attempt starts and given back when it fails or is given
/// up. Invariant: at most one fee is held at a time, and a held fee is given back at most once; a fee spent
/// on a match that started is no longer held. Each take and each refund is saved at once.
/// </summary>
public sealed class EntryFee(Action refreshCoins)
{
    public const int Default = 100;

    public int Amount { get; set; } = Default;

    /// <summary>Whether coins of the current attempt are taken and not yet given back or spent.</summary>
    public bool Held { get; private set; }

    /// <summary>A balance equal to the fee is enough.</summary>
    public bool Affordable => PlayerStats.bCoins >= Amount;

    public void Take()
    {
        PlayerStats.bCoins -= Amount;
        Held = true;
        Changed();
    }

    /// <summary>Gives the held fee back; nothing when none is held. Says whether it gave something back.</summary>
    public bool Refund()
    {
        if (!Held) return false;
        PlayerStats.bCoins += Amount;
        Held = false;
        Changed();
        return true;
    }

    /// <summary>The match started: the fee is paid for good.</summary>
    public void Spend() => Held = false;

    private void Changed()
    {
        refreshCoins();
        Ssystem.TrySave();
    }
}
