using Swishmark.Content.Build;

namespace Swishmark.Screens.Gates;

/// <summary>
/// The two version gates' tokens, fixed when the game is built: the menu's (21 characters) and the match
/// scenes' (16). A gate lets the player through only when the remote "Cversion" value equals its token.
/// </summary>
public static class BuildTokens
{
    private static readonly Lazy<string> menu = new(() => Checked("MenuBuildToken", 21));
    private static readonly Lazy<string> match = new(() => Checked("MatchBuildToken", 16));

    public static string Menu => menu.Value;
    public static string Match => match.Value;

    private static string Checked(string name, int length)
    {
        var value = BuildSettings.Value(name);
        if (value.Length != length)
            throw new InvalidOperationException($"This build's {name} setting must be exactly {length} characters long (-p:{name}=...).");
        return value;
    }
}
