using Swishmark.Profile;

namespace Swishmark.Screens.Gates;

/// <summary>
/// The match scenes' version gate. This part holds only the gate's stored pair, which survives restarts
/// because the profile carries it (<see cref="StoredVersionGate"/>): <c>updater.Load</c> fills it from the
/// save file and every save writes it back.
/// </summary>
public partial class ballHandling
{
    /// <summary>A newer version of the game exists; the match scenes then show the update panel at once.</summary>
    public static bool newBall
    {
        get => StoredVersionGate.newBall;
        set => StoredVersionGate.newBall = value;
    }

    /// <summary>The last known remote version text; empty when none is known.</summary>
    public static string savedBall
    {
        get => StoredVersionGate.savedBall;
        set => StoredVersionGate.savedBall = value;
    }
}
