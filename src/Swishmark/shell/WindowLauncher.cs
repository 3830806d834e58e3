using Swishmark.Match.Scenes;
using Swishmark.Platform;
using Swishmark.Platform.Host;
using Swishmark.Platform.Window;

namespace Swishmark.Shell;

/// <summary>Starts the game in a window on the player's profile (or the one --data names).</summary>
public static class WindowLauncher
{
    public static int Run(GameOptions options)
    {
        Log.Sink = line => Console.Error.WriteLine(line);
        if (options.DataFolder is { } folder) GameData.Use(folder);
        GameData.LoadProfile();
        ProfileSelection.Apply(options);
        using var window = new GameWindow(services =>
        {
            var host = new GameHost(services);
            host.Scenes.Register(GameScene.Definition);
            host.Scenes.LoadNow(GameScene.Name);
            return host;
        }, options.ScreenshotFile, options.Frames);
        window.Run();
        if (window.ScreenshotError is { } error)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        return 0;
    }
}
