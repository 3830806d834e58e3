using Swishmark.Platform.Drawing;
using Swishmark.Platform.Window;
using Swishmark.Shell;
using Swishmark.Shell.Menu;
using Swishmark.Shell.Sharing;

// Usage: Swishmark.WindowCheck DATA_FOLDER R,G,B R,G,B
// Opens the menu in the real window, paints the background in the first colour and shares, closes the share
// dialog, paints it in the second colour and shares again, then quits. The shared picture lands in the cache
// folder (SWISHMARK_CACHE_DIR) as the game always writes it.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Swishmark.WindowCheck DATA_FOLDER R,G,B R,G,B");
    return 2;
}
GameData.Use(args[0]);
var first = ParseColor(args[1]);
var second = ParseColor(args[2]);
using var window = new GameWindow(services =>
{
    var host = GameBoot.Start(services, MainMenuScene.Name);
    var frames = 0;
    host.BetweenFrames += () =>
    {
        frames++;
        var scene = host.Scenes.Active!;
        var menu = scene.FindFirst<MainMenu>()!;
        var sharing = menu.Screen<SharePanel>().Sharing;
        switch (frames)
        {
            case 20:
                scene.Camera.BackgroundColor = first;
                sharing.shareGame();
                break;
            case 40:
                menu.Screen<ShareDialog>().Close();
                break;
            case 50:
                scene.Camera.BackgroundColor = second;
                sharing.shareGame();
                break;
            case 70:
                Console.WriteLine(menu.Screen<ShareDialog>().IsOpen ? "shared twice" : "the second share did not open the dialog");
                services.RequestQuit();
                break;
        }
    };
    return host;
}, screenshotFile: null, screenshotFrame: 0);
window.RestoreWindowMode();
window.Run();
return 0;

static Color ParseColor(string text)
{
    var parts = text.Split(',').Select(byte.Parse).ToArray();
    return new Color(parts[0], parts[1], parts[2]);
}
