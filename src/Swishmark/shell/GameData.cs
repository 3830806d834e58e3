using Swishmark.Engine;
using Swishmark.Engine.Prefs;
using Swishmark.Profile;
using Swishmark.Screens.Gates;

namespace Swishmark.Shell;

/// <summary>A folder the game cannot use; its message is the one line the player is shown.</summary>
public sealed class UnusableFolderException(string message) : Exception(message);

/// <summary>
/// Points the profile and the settings at a data folder and loads the profile from it. A folder that cannot
/// be made or written, or that another copy of the game is using, stops the start with one clear line.
/// </summary>
public static class GameData
{
    /// <summary>The exit code of a start stopped by an unusable folder.</summary>
    public const int UnusableFolderExitCode = 3;

    // This process's claim on its data folder: one copy of the game per profile.
    private static FolderLock? folderLock;

    /// <summary>
    /// Uses <paramref name="folder"/> (created if needed) for the profile and the settings, after checking
    /// that it and the cache folder are usable and claiming it for this copy of the game.
    /// </summary>
    /// <exception cref="UnusableFolderException">The folder cannot be used; the message says which and why.</exception>
    public static string Use(string folder)
    {
        Check("data", folder);
        Check("cache", AppFolders.TemporaryCache);
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (folderLock?.Folder != full)
        {
            var claim = FolderLock.TryAcquire(full)
                        ?? throw new UnusableFolderException($"The data folder {full} is in use by another copy of Swishmark; close it first.");
            folderLock?.Dispose();
            folderLock = claim;
        }
        Environment.SetEnvironmentVariable(AppFolders.DataEnvironmentVariable, full);
        Ssystem.dir = full;
        Preferences.Open(full);
        return full;
    }

    /// <summary>Uses the player's own data folder.</summary>
    public static string UsePlayersFolder() => Use(AppFolders.PersistentData);

    /// <summary>A fresh folder under the temporary folder, so a run leaves the player's own profile alone.</summary>
    public static string UseFreshTemporaryFolder()
        => Use(Path.Combine(Path.GetTempPath(), "swishmark-sim-" + Guid.NewGuid().ToString("N")[..12]));

    /// <summary>
    /// Gives up the folder this copy uses and deletes it: for a fresh temporary folder that only one run needed
    /// (a replay played back for a check). A folder that cannot be deleted is left where it is.
    /// </summary>
    public static void DeleteTemporaryFolder()
    {
        if (folderLock is not { } claim) return;
        var folder = claim.Folder;
        claim.Dispose();
        folderLock = null;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"The temporary folder {folder} could not be deleted: {e.Message}");
        }
    }

    /// <summary>
    /// Loads the saved profile into the live one (a missing file is created from the defaults), then brings
    /// its values into the ranges the game relies on.
    /// </summary>
    public static void LoadProfile()
    {
        updater.Load();
        ProfileRanges.BringLiveProfileIntoRange();
        updater.profileLoadedThisRun = true;
    }

    private static void Check(string kind, string folder)
    {
        if (AppFolders.Problem(folder) is { } problem)
            throw new UnusableFolderException($"Swishmark cannot use the {kind} folder {folder}: {problem}.");
    }
}
