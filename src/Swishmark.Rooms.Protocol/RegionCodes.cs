namespace Swishmark.Rooms.Protocol;

/// <summary>How a region is named, by the game and by the server alike.</summary>
public static class RegionCodes
{
    public const int MaxLength = 8;

    /// <summary>Empty (the server's default) or a few lower-case letters, such as "eu" or "usw".</summary>
    public static bool IsWellFormed(string? code) =>
        code is not null && code.Length <= MaxLength && code.All(c => c is >= 'a' and <= 'z');
}
