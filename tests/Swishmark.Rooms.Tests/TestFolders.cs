using System.Runtime.CompilerServices;
using Swishmark.Engine;

namespace Swishmark.Rooms.Tests;

internal static class TestFolders
{
    /// <summary>
    /// Points the game's data and cache folders at a scratch folder before any test runs: the game's own room
    /// server, which these tests start inside the test process, keeps its boards in the game's data folder, and
    /// no test may read or write the player's own (a board left there by another build must not fail a test either).
    /// </summary>
    [ModuleInitializer]
    internal static void KeepTestsOutOfThePlayersFolders()
    {
        Swishmark.Content.Build.GameIdentity.Apply();
        var scratch = Path.Combine(Path.GetTempPath(), "swishmark-room-tests-" + Environment.ProcessId);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(AppFolders.DataEnvironmentVariable)))
            Environment.SetEnvironmentVariable(AppFolders.DataEnvironmentVariable, Path.Combine(scratch, "data"));
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(AppFolders.CacheEnvironmentVariable)))
            Environment.SetEnvironmentVariable(AppFolders.CacheEnvironmentVariable, Path.Combine(scratch, "cache"));
    }
}
