namespace Swishmark.Rooms.Protocol;

/// <summary>
/// What a player's name may be, for the game (before it keeps one) and the server (before it passes one
/// on) alike: 3 to 16 letters, digits, spaces, '-', '_' or '.', starting and ending with a letter or digit.
/// </summary>
public static class PlayerNames
{
    public const int MinLength = 3, MaxLength = 16;

    /// <summary>Null when the name will do; otherwise what is wrong with it, as a sentence for the player.</summary>
    public static string? Problem(string? name)
    {
        if (name is null || name.Length < MinLength || name.Length > MaxLength)
            return $"A name has {MinLength} to {MaxLength} characters.";
        if (!name.All(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.'))
            return "A name holds letters, digits, spaces, '-', '_' and '.' only.";
        if (!char.IsLetterOrDigit(name[0]) || !char.IsLetterOrDigit(name[^1]))
            return "A name starts and ends with a letter or a digit.";
        if (name.Contains("  ", StringComparison.Ordinal)) return "A name has no two spaces in a row.";
        return null;
    }

    public static bool IsValid(string? name) => Problem(name) is null;
}
