namespace Swishmark.Screens.Menu;

/// <summary>
/// One entry of the main menu: its caption (a text name) and what it does: open a screen, run an action,
/// or nothing yet (then it is shown greyed out, marked as coming soon).
/// </summary>
public sealed record MenuEntry(string TextName, Func<MenuScreen>? MakeScreen, Action<MainMenu>? Action, bool Primary)
{
    /// <summary>An entry that opens a screen of type <typeparamref name="T"/>.</summary>
    public static MenuEntry Opens<T>(string textName, bool primary = false) where T : MenuScreen, new()
        => new(textName, () => new T(), null, primary);

    /// <summary>An entry that runs an action (open a link, say) instead of opening a screen.</summary>
    public static MenuEntry Runs(string textName, Action<MainMenu> action) => new(textName, null, action, false);

    /// <summary>An entry whose screen is not built yet: visible, greyed out, not pressable.</summary>
    public static MenuEntry Unavailable(string textName) => new(textName, null, null, false);

    public bool IsAvailable => MakeScreen is not null || Action is not null;

    /// <summary>The name of the entry's button in the scene ("Play Entry").</summary>
    public string ButtonName => Word + " Entry";

    /// <summary>The name of the entry's screen in the scene ("Play Screen").</summary>
    public string ScreenName => Word + " Screen";

    // "menu.play" -> "Play"
    private string Word
    {
        get
        {
            var word = TextName[(TextName.LastIndexOf('.') + 1)..];
            return word.Length == 0 ? TextName : char.ToUpperInvariant(word[0]) + word[1..];
        }
    }
}
