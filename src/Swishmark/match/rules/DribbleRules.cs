namespace Swishmark.Match.Rules;

/// <summary>
/// The flexible style's dribble rule: a counter runs down once a second after a grace period, every
/// sounding contact and every basket fill it again, and running out is a penalty. The court sets the
/// seconds. The online match plays it unchanged, except that its court is applied before the counter is
/// first filled, so there the first period already counts from the court's seconds.
/// </summary>
public sealed class DribbleRules
{
    public const float GraceSeconds = 2;

    /// <summary>Seconds allowed between dribbles.</summary>
    public float Seconds = 5;
    /// <summary>Seconds left until a penalty, in whole steps.</summary>
    public float Left;

    public void Refill() => Left = Seconds;

    /// <summary>One tick of the counter: true when it ran out (a penalty; the caller refills).</summary>
    public bool Tick()
    {
        if (Left <= 1) return true;
        Left -= 1;
        return false;
    }
}
