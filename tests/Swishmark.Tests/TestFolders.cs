using System.Runtime.CompilerServices;
using Swishmark.Engine;

namespace Swishmark.Tests;

internal static class TestFolders
{
    /// <summary>
    /// Points the game's data and cache folders at a scratch folder before any test runs, so no test ever
    /// reads or writes the player's own profile, whichever test happens to touch the folders first.
    /// </summary>
    [ModuleInitializer]
    internal static void KeepTestsOutOfThePlayersFolders()
    {
        // The folders' names are the game's: the engine learns it first.
        Swishmark.Content.Build.GameIdentity.Apply();
        var scratch = Path.Combine(Path.GetTempPath(), "swishmark-tests-" + Environment.ProcessId);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(AppFolders.DataEnvironmentVariable)))
            Environment.SetEnvironmentVariable(AppFolders.DataEnvironmentVariable, Path.Combine(scratch, "data"));
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(AppFolders.CacheEnvironmentVariable)))
            Environment.SetEnvironmentVariable(AppFolders.CacheEnvironmentVariable, Path.Combine(scratch, "cache"));
    }
}
