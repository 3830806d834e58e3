namespace Swishmark.Platform;

/// <summary>
/// The two user-level folders the game writes to: persistent data (the profile, preferences) and a
/// temporary cache (shared pictures). SWISHMARK_DATA_DIR and SWISHMARK_CACHE_DIR override them, so a test
/// or a simulation never touches the player's own files.
/// </summary>
public static class AppFolders
{
    public const string DataEnvironmentVariable = "SWISHMARK_DATA_DIR";
    public const string CacheEnvironmentVariable = "SWISHMARK_CACHE_DIR";

    /// <summary>The persistent data folder, without a trailing separator. Created on first use.</summary>
    public static string PersistentData => Ensure(Environment.GetEnvironmentVariable(DataEnvironmentVariable) is { Length: > 0 } d
        ? d
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Swishmark"));

    /// <summary>The temporary cache folder, without a trailing separator. Created on first use.</summary>
    public static string TemporaryCache => Ensure(Environment.GetEnvironmentVariable(CacheEnvironmentVariable) is { Length: > 0 } c
        ? c
        : Path.Combine(Path.GetTempPath(), "Swishmark"));

    private static string Ensure(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        Directory.CreateDirectory(full);
        return full;
    }
}
