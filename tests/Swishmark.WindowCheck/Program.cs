using Swishmark.Engine.Drawing;
using Swishmark.Engine.Window;
using Swishmark.Meta.Sharing;
using Swishmark.Screens.Menu;
using Swishmark.Shell;
using Swishmark.Shell.Menu;

// Usage: Swishmark.WindowCheck DATA_FOLDER R,G,B R,G,B [WIDTHxHEIGHT]
// Opens the menu in the real window (of the size given, as if the player had left it so), paints the
// background in the first colour and shares, closes the share dialog, paints it in the second colour and
// shares again, then quits. The shared picture lands in the cache folder (SWISHMARK_CACHE_DIR) as the game
// always writes it.
//
// Usage: Swishmark.WindowCheck keys DATA_FOLDER
// Plays in the real window with the keyboard alone, its keys handed to the game's keyboard frame by frame:
// from the menu to the aimed practice, two held throws, a pause and a resume, the match's end (its clock
// cut short) and back to the menu; prints the log's lines as they come, then quits.
//
// Usage: Swishmark.WindowCheck thin DATA_FOLDER
// Paints a line of thin letters through the window's scene painter at a third of the virtual screen and prints
// how many of their strokes the picture shows ("strokes: N"), then quits.
if (args.Length == 2 && args[0] == "keys") return KeyboardPlay.Run(args[1]);
if (args.Length == 2 && args[0] == "thin") return ThinLetters.Run(args[1]);
if (args.Length is not (3 or 4))
{
    Console.Error.WriteLine("usage: Swishmark.WindowCheck DATA_FOLDER R,G,B R,G,B [WIDTHxHEIGHT]");
    return 2;
}
GameData.Use(args[0]);
if (args.Length == 4)
{
    var size = args[3].Split('x').Select(int.Parse).ToArray();
    Swishmark.Engine.Prefs.Preferences.SetInt(WindowModeKeeper.WidthKey, size[0]);
    Swishmark.Engine.Prefs.Preferences.SetInt(WindowModeKeeper.HeightKey, size[1]);
}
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
