namespace Swishmark.Profile;

/// <summary>
/// The match scenes' version-gate pair as the profile stores it: every save writes it and every load fills
/// it. The gate itself lives with the match scenes and reads and writes this pair.
/// </summary>
public static class StoredVersionGate
{
    /// <summary>A newer version of the game exists.</summary>
    public static bool newBall;

    /// <summary>The last known remote version text; empty when none is known.</summary>
    public static string savedBall = "";
}
