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
        // The diagnostic log is chatty (every followed shot writes to it): echo it only when asked.
        if (Environment.GetEnvironmentVariable("SWISHMARK_LOG") is { Length: > 0 }) Log.Sink = line => Console.Error.WriteLine(line);
        var review = options.ReviewFolder;
        // The review tour plays on a fresh profile unless told otherwise, so it never touches the player's own.
        if (options.DataFolder is { } folder) GameData.Use(folder);
        else if (review is not null) GameData.UseFreshTemporaryFolder();
        GameData.LoadProfile();
        ProfileSelection.Apply(options);
        var demo = options.Player == "bot";
        GameWindow? window = null;
        using var created = window = new GameWindow(services =>
        {
            var host = new GameHost(services);
            host.Scenes.Register(GameScene.Definition);
            host.Scenes.LoadNow(GameScene.Name);
            // A demo: the simulation's player throws in the window, through the same pointer.
            if (demo) host.BetweenFrames += new Sim.BotPlayer(host).BeforeFrame;
            if (review is not null) host.BetweenFrames += new ReviewShots(host, window!, review).BeforeFrame;
            return host;
        }, options.ScreenshotFile, options.Frames, readMouse: !demo && review is null, framesPerSecond: options.FramesPerSecond);
        // The tour's pictures show the same moments however fast the machine draws.
        if (review is not null) { window.FixedFrameSeconds = 1f / 60f; window.CaptureAtFullSize = true; }
        window.Run();
        if (window.ScreenshotError is { } error)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        return 0;
    }
}
