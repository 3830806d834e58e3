using Swishmark.Platform;
using Swishmark.Platform.Prefs;
using Swishmark.Profile;

namespace Swishmark.Shell;

/// <summary>Points the profile and the settings at a data folder and loads the profile from it.</summary>
public static class GameData
{
    /// <summary>Uses <paramref name="folder"/> (created if needed) for the profile and the settings.</summary>
    public static string Use(string folder)
    {
        var full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        Environment.SetEnvironmentVariable(AppFolders.DataEnvironmentVariable, full);
        Ssystem.dir = Path.TrimEndingDirectorySeparator(full);
        Preferences.Open(full);
        return full;
    }

    /// <summary>A fresh folder under the temporary folder, so a run leaves the player's own profile alone.</summary>
    public static string UseFreshTemporaryFolder()
        => Use(Path.Combine(Path.GetTempPath(), "swishmark-sim-" + Guid.NewGuid().ToString("N")[..12]));

    /// <summary>Loads the saved profile into the live one (a missing file is created from the defaults).</summary>
    public static void LoadProfile() => updater.Load();
}
