namespace Swishmark.Engine;

/// <summary>
/// The two user-level folders the application writes to, named after it (<see cref="AppIdentity"/>):
/// persistent data (its saves, preferences) and a temporary cache. NAME_DATA_DIR and NAME_CACHE_DIR override
/// them, so a test or a simulation never touches the player's own files.
/// </summary>
public static class AppFolders
{
    public static string DataEnvironmentVariable => AppIdentity.Variable("DATA_DIR");
    public static string CacheEnvironmentVariable => AppIdentity.Variable("CACHE_DIR");

    /// <summary>
    /// The persistent data folder, without a trailing separator. Created on first use if it can be; whether
    /// it is usable is for <see cref="Problem"/> to say at start-up.
    /// </summary>
    public static string PersistentData => Ensure(Environment.GetEnvironmentVariable(DataEnvironmentVariable) is { Length: > 0 } d
        ? d
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), AppIdentity.Name));

    /// <summary>The temporary cache folder, without a trailing separator. Created on first use if it can be.</summary>
    public static string TemporaryCache => Ensure(Environment.GetEnvironmentVariable(CacheEnvironmentVariable) is { Length: > 0 } c
        ? c
        : Path.Combine(Path.GetTempPath(), AppIdentity.Name));

    /// <summary>
    /// Why <paramref name="folder"/> cannot hold the application's files (it cannot be made, or nothing can be
    /// written in it), or null when it can. Makes the folder if it is missing.
    /// </summary>
    public static string? Problem(string folder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "it is not a usable path (" + Reason(e) + ")";
        }
        if (File.Exists(full)) return "it is a file, not a folder";
        for (var parent = Path.GetDirectoryName(full); parent is not null; parent = Path.GetDirectoryName(parent))
            if (File.Exists(parent)) return parent + " in its path is a file, not a folder";
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return "it cannot be made (" + Reason(e) + ")";
        }
        // Writing a small file is the only sure test: permissions, a read-only mount or a full disk all show.
        var probe = Path.Combine(full, ".write-test-" + Environment.ProcessId);
        try
        {
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                // A full disk leaves the probe made but empty.
                File.Delete(probe);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            return "nothing can be written in it (" + Reason(e) + ")";
        }
    }

    private static string Reason(Exception e) => e.Message.TrimEnd('.');

    private static string Ensure(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported once, clearly, by the start-up check; every use of a file in it fails softly.
        }
        return full;
    }
}
