using Swishmark.Engine;
using Swishmark.Engine.Prefs;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Share;

namespace Swishmark.Meta;

/// <summary>The game's links.</summary>
public static class GameLinks
{
    /// <summary>The game's website, opened from the menu and the settings.</summary>
    public const string Website = "https://swishmark.example.com/";
}

/// <summary>
/// Opens links in the system's browser, and carries the hidden reset: the tenth press in one visit of the
/// menu (and every press after it) deletes every stored preference. The profile's save file is never touched.
/// </summary>
public sealed class LinkOpener : Component
{
    /// <summary>Presses of the hidden reset since the scene was loaded.</summary>
    public int counter;

    /// <summary>Presses that clear the preferences.</summary>
    public const int ResetPresses = 10;

    /// <summary>
    /// Opens <paramref name="link"/> with the system's handler for links when it is an absolute http or https
    /// address; anything else (a file, a program, a command) is logged and ignored.
    /// </summary>
    public bool openLink(string link)
    {
        if (!WebLink.TryParse(link, out var address))
        {
            // Control characters are dropped from the log line, so a crafted address cannot forge other lines.
            var shown = new string((link ?? "").Where(c => !char.IsControl(c)).Take(200).ToArray());
            Log.Write("Not opened: \"" + shown + "\" is not an http or https address");
            return false;
        }
        Scene.Services.SystemShell.OpenLink(address);
        return true;
    }

    public void Reset()
    {
        counter += 1;
        if (counter < ResetPresses) return;
        Preferences.DeleteAll();
        Log.Write("Every stored setting was cleared");
    }
}
