using Swishmark.Match.Scenes;
using Swishmark.Platform;
using Swishmark.Platform.Host;
using Swishmark.Platform.Window;
using Swishmark.Shell.Crash;

namespace Swishmark.Shell;

/// <summary>Starts the game in a window on the player's profile (or the one --data names).</summary>
public static class WindowLauncher
{
    public static int Run(GameOptions options)
    {
        // The diagnostic log is chatty (every followed shot writes to it): echo it only when asked.
        if (Environment.GetEnvironmentVariable("SWISHMARK_LOG") is { Length: > 0 }) Log.Sink = line => Console.Error.WriteLine(line);
        if (options.DataFolder is { } folder) GameData.Use(folder); else GameData.UsePlayersFolder();
        if (Crash.CrashReports.TakePendingNotice(AppFolders.PersistentData) is { } crashNotice)
        {
            Log.Write(crashNotice);
            Console.Error.WriteLine(crashNotice);
        }
        GameData.LoadProfile();
        ProfileSelection.Apply(options);
        var demo = options.Player == "bot";
        GameWindow? shown = null;
        using var window = new GameWindow(services =>
        {
            Rooms.GameRooms.Install(services);
            var host = new GameHost(services);
            host.FrameFailed = error => CrashGuard.Report(error, AppFolders.PersistentData, () => shown?.Exit());
            // The engine sets its own icon while it opens the window, so ours goes on before the first frame.
            Action? setIcon = null;
            setIcon = () =>
            {
                host.BetweenFrames -= setIcon;
                if (shown is not null && !WindowIcon.TrySet(shown.Window.Handle, Content.Art.AppIconPainter.Paint(AppIcons.WindowSize)))
                    Log.Write("The window keeps its default icon.");
            };
            host.BetweenFrames += setIcon;
            host.Scenes.Register(GameScene.Definition);
            host.Scenes.LoadNow(GameScene.Name);
            // A demo: the simulation's player throws in the window, through the same pointer.
            if (demo) host.BetweenFrames += new Sim.BotPlayer(host).BeforeFrame;
            return host;
        }, options.ScreenshotFile, options.Frames, readMouse: !demo);
        shown = window;
        window.Run();
        if (window.ScreenshotError is { } error)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        return 0;
    }
}
