using Swishmark.Profile;

namespace Swishmark.Shell;

/// <summary>
/// The menu's start-up component. This part holds the profile operations: copying the saved profile into
/// the live one, and saving it.
/// </summary>
public partial class updater
{
    /// <summary>Loads the save file into the live profile, the first-launch flag included (copied last).</summary>
    public static void Load()
    {
        var saved = Ssystem.LD();
        CopyIntoProfile(saved);
        PlayerStats.fL = saved.fL;
    }

    /// <summary>Like <see cref="Load"/>, but the live first-launch flag keeps its value.</summary>
    public static void simpleLoad() => CopyIntoProfile(Ssystem.LD());

    public static void save() => Ssystem.SV();

    private static void CopyIntoProfile(structure saved)
    {
        saved.CopyIntoProfileExceptFirstLaunch();
        ballHandling.newBall = saved.newBall;
        ballHandling.savedBall = saved.savedBall;
    }
}
