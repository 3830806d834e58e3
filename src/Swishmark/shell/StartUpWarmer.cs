using Swishmark.Content;
using Swishmark.Platform;
using Swishmark.Profile;

namespace Swishmark.Shell;

/// <summary>
/// Work the menu's first frame needs that does not need the window: painting the menu's pictures and
/// getting the profile's cipher and reader ready. Done on another thread while the window opens, so the
/// menu appears sooner. It reads the profile but changes nothing.
/// </summary>
public static class StartUpWarmer
{
    public static Task Begin() => Task.Run(() =>
    {
        try
        {
            _ = Platform.Window.Fonts.Systems;
            _ = MenuLook.Current;
            _ = SaveFileJson.Read(SaveFileJson.Write(new structure()));
            _ = Ssystem.AESDecryption(Ssystem.AESEncryption("{}"));
            _ = GameTexts.Table;
        }
        catch (Exception e)
        {
            // Only a head start: the menu does the same work itself if this fails.
            Log.Write("start-up warm-up: " + e.Message);
        }
    });
}
