namespace Swishmark.Content.Sound;

/// <summary>
/// Peak levels (dBFS) the clips are normalised to, so they sit together in the mix before the game's own
/// volume: small interface sounds lower, big moments higher, all under −1 dBFS.
/// </summary>
internal static class Loudness
{
    public const float Loud = -1.5f;
    public const float Normal = -3f;
    public const float Soft = -6f;
    public const float Quiet = -9f;
}
