using System.Globalization;
using Swishmark.Engine.Prefs;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Meta;

/// <summary>
/// The name the other player sees online. It lives in the preferences store beside the other settings,
/// never in the save file. A first start (or a stored name that is no longer a valid one) gets "Player"
/// and four digits, stored at once so it stays the same from then on.
/// </summary>
public static class PlayerNameSetting
{
    public const string Key = "playerName";

    /// <summary>The stored name, made and stored first when there is none that will do.</summary>
    public static string Current
    {
        get
        {
            var stored = Preferences.GetString(Key, "");
            if (PlayerNames.IsValid(stored)) return stored;
            var fresh = MakeDefault(Random.Shared);
            Preferences.SetString(Key, fresh);
            return fresh;
        }
    }

    /// <summary>The stored name if it will do, else "": read only, nothing is stored.</summary>
    public static string StoredOrNone => Preferences.GetString(Key, "") is var stored && PlayerNames.IsValid(stored) ? stored : "";

    public static string MakeDefault(Random random) => "Player" + random.Next(0, 10_000).ToString("0000", CultureInfo.InvariantCulture);

    /// <summary>Stores the name when it will do, trimmed of spaces at its ends; otherwise says what is wrong and stores nothing.</summary>
    public static string? TryStore(string name)
    {
        var trimmed = name.Trim();
        if (PlayerNames.Problem(trimmed) is { } problem) return problem;
        Preferences.SetString(Key, trimmed);
        return null;
    }
}
