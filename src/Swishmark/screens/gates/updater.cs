using Swishmark.Profile;

namespace Swishmark.Screens.Gates;

/// <summary>
/// The menu's start-up component. This part holds the profile operations: copying the saved profile into
/// the live one, and saving it.
/// </summary>
public partial class updater
{
    /// <summary>Loads the save file into the live profile and the version-gate pair, the first-launch flag last.</summary>
    public static void Load() => Ssystem.LD().CopyIntoLive(firstLaunch: true);

    /// <summary>Like <see cref="Load"/>, but the live first-launch flag keeps its value.</summary>
    public static void simpleLoad() => Ssystem.LD().CopyIntoLive(firstLaunch: false);

    /// <summary>Saves the profile through the guarded save: a failure is logged and told, never thrown.</summary>
    public static void save() => Ssystem.TrySave();
}
