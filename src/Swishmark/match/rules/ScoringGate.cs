namespace Swishmark.Match.Rules;

/// <summary>
/// Whether a basket may count now, and whether one has just counted. A counted basket, an entry from below
/// and a dribble penalty each close the gate for <see cref="BlockSeconds"/>; whichever block ends first
/// opens it. A miss reported right after a basket is forgiven once. The online match plays it unchanged
/// (it only shows no countdown while the gate is closed).
/// </summary>
public sealed class ScoringGate
{
    public const int BlockSeconds = 2;

    /// <summary>How long after a basket a reported miss is forgiven.</summary>
    public const float ForgivingSeconds = 0.35f;

    public bool CanScore = true;
    /// <summary>A basket was counted less than <see cref="ForgivingSeconds"/> ago.</summary>
    public bool PlayerScored;

    /// <summary>A contact with the hoop's scoring area: true when it counts (and the gate closes).</summary>
    public bool TryCount()
    {
        if (!CanScore) return false;
        CanScore = false;
        return true;
    }

    /// <summary>True when a basket just before forgives this miss; the forgiveness is used up.</summary>
    public bool Forgives()
    {
        if (!PlayerScored) return false;
        PlayerScored = false;
        return true;
    }
}
