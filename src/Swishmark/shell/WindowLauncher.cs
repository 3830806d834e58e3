using System.Diagnostics;
using Swishmark.Content.Build;
using Swishmark.Engine;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Host;
using Swishmark.Engine.Window;
using Swishmark.Match;
using Swishmark.Match.Scenes;
using Swishmark.Meta;
using Swishmark.Meta.Adverts;
using Swishmark.Meta.Sharing;
using Swishmark.Screens.Menu;
using Swishmark.Shell.Crash;
using Swishmark.Shell.Menu;

namespace Swishmark.Shell;

/// <summary>Starts the game in a window on the player's profile (or the one --data names), at the menu or in a match.</summary>
public static class WindowLauncher
{
    /// <summary>The folder of the painted pictures' cache, in the cache folder.</summary>
    public const string ArtFolder = "art";

    public static int Run(GameOptions options)
    {
        StartupTrace.Mark("main");
        using var jit = MainThreadJitListener.StartIfAsked();
        var review = options.ReviewFolder;
        var online = options.Scene == "online" || options.MeetRoom is not null;
        var match = options.Scene == GameScene.Name || review is not null || online;
        // A folder the game cannot use stops the start here, before the engine starts (and says anything).
        ChooseDataFolder(options);
        // A replay to watch that cannot be played is said in one line, before any window opens.
        if (options.WatchFile is { } watch)
        {
            var read = Match.Replays.ReplayFile.Read(watch, anyBuild: true);
            ReplayKeeping.AddStages();
            // Another build's replay opens the viewer, which says so; one of this build that its kind cannot play is said here.
            var problem = read.Replay is { } readable && Match.Replays.ReplayFile.IsThisBuilds(readable) ? Meta.Replays.ReplayStages.ProblemOf(readable) : read.Problem;
            if (read.Replay is not { } replay || problem is not null)
            {
                Console.Error.WriteLine(problem);
                return 1;
            }
            Match.Replays.ReplayHandOver.Watch(replay);
        }
        var exitCode = 0;
        // The engine takes a while to make the window, most of it waiting on the system; meanwhile another
        // thread opens the log and readies the profile and the warm-up.
        var preparing = Task.Run(() => Prepare(options, match));
        // The report is the benchmark's instrument, not the game's work: its clock and its console are readied aside.
        var report = options.ReportFirstFrame ? Task.Run(FirstFrameReport.Ready) : null;
        var demo = options.Player == "bot" && match;
        GameWindow? shown = null;
        Task? warm = null;
        using var window = new GameWindow(services =>
        {
            warm!.Wait();
            StartupTrace.Mark("warm-up done");
            Rooms.GameRooms.Install(services);
            // The desktop's own handlers for links, the file manager and the clipboard.
            services.SystemShell = new Engine.Share.DesktopSystemShell();
            services.Clipboard = new Engine.Share.SystemClipboard();
            var meeting = options.MeetRoom is not null;
            var host = GameBoot.Start(services, meeting ? MainMenuScene.Name
                : online ? Online.Scenes.OnlineMatchScene.Name : match ? GameScene.Name : MainMenuScene.Name);
            if (meeting) _ = new Online.Match.RoomMeeting(host, options.MeetRoom!, options.Mode ?? 0);
            host.FrameFailed = error => CrashGuard.Report(error, AppFolders.PersistentData, () => shown?.Exit());
            GameAdverts.StopWith(shown!, host);
            if (!match) OpenPanel(host, options);
            // A demo: the simulation's player throws in the window, through the same pointer.
            if (demo && online) host.BetweenFrames += new Online.Match.OnlineMatchRunner(host, "bot").PressAndPlay;
            else if (demo) host.BetweenFrames += new BotPlayer(host).BeforeFrame;
            if (review is not null) host.BetweenFrames += new ReviewShots(host, shown!, review).BeforeFrame;
            if (options.ClipFile is { } clip) host.BetweenFrames += ClipAndQuit(host, clip, code => exitCode = code);
            return host;
        }, options.ScreenshotFile, options.Frames, readMouse: !demo && review is null, framesPerSecond: options.FramesPerSecond);
        shown = window;
        StartupTrace.Mark("window made");
        (var logFile, warm) = preparing.GetAwaiter().GetResult();
        using var log = logFile;
        window.RestoreWindowMode();
        // The menu's scene is made while the renderer gets ready (the start above touches neither window nor device).
        window.StartsAside = true;
        // What the first screen shows is painted as it is drawn; the rest of the look (the match's pictures,
        // its sounds and music) is made off the main thread once that screen is up.
        window.FirstFrameDrawn += Content.GameLook.PrepareInBackground;
        // The tour's pictures show the same moments however fast the machine draws.
        if (review is not null) { window.FixedFrameSeconds = 1f / 60f; window.CaptureAtFullSize = true; }
        if (options.ReportFirstFrame)
            window.FirstFrameDrawn += () =>
            {
                var (started, output) = report!.GetAwaiter().GetResult();
                var seconds = (DateTime.Now - started).TotalSeconds;
                output.WriteLine($"first-frame {seconds.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)}");
                window.Exit();
            };
        // The engine sets its own icon while it opens the window, so ours goes on after that: once the first
        // frame is up, which need not wait for it.
        window.FirstFrameDrawn += () =>
        {
            if (!WindowIcon.TrySet(window.Window.Handle, AppIcons.Window)) Log.Write("The window keeps its default icon.");
            StartupTrace.Mark("window icon set");
        };
        window.Run();
        Log.Sink = null;
        if (window.ScreenshotError is { } error)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        return exitCode;
    }

    /// <summary>
    /// --replay FILE --clip OUT: once the viewer has drawn a few frames, the clip of the replay's last basket is
    /// written into OUT (its line on standard output, or why not on standard error) and the game quits.
    /// </summary>
    private static Action ClipAndQuit(GameHost host, string file, Action<int> exit)
    {
        var frames = 0;
        return () =>
        {
            if (++frames != 20 || host.Scenes.Active?.FindFirst<MainMenu>()?.Screen<Meta.Replays.ReplayViewer>() is not { } viewer) return;
            var made = viewer.Replay is { } replay
                ? Meta.Replays.ReplayClip.Make(replay, replay.Seconds, host.Services.ScenePainter, Path.GetFullPath(file))
                : new Meta.Replays.ClipResult(null, "No replay is open.");
            if (made.File is not null) Console.WriteLine($"{made.File}: {made.Message} ({made.Frames} frames of {made.Width}x{made.Height}, {made.Bytes} bytes)");
            else Console.Error.WriteLine(made.Message);
            exit(made.File is null ? 1 : 0);
            host.Services.RequestQuit();
        };
    }

    /// <exception cref="UnusableFolderException">The folder cannot be used.</exception>
    private static void ChooseDataFolder(GameOptions options)
    {
        // The review tour plays on a fresh profile unless told otherwise, so it never touches the player's own.
        if (options.DataFolder is { } folder) GameData.Use(folder);
        else if (options.ReviewFolder is not null) GameData.UseFreshTemporaryFolder();
        else GameData.UsePlayersFolder();
        StartupTrace.Mark("data folder chosen");
    }

    /// <summary>
    /// Opens the log (the banner first), loads the profile when going straight into a match, and starts the
    /// warm-up; the log file and the warm-up are returned.
    /// </summary>
    private static (LogFile? Log, Task Warm) Prepare(GameOptions options, bool match)
    {
        var logFile = LogFile.Open(AppFolders.PersistentData);
        var echo = Environment.GetEnvironmentVariable("SWISHMARK_LOG") is { Length: > 0 };
        Log.Sink = line =>
        {
            logFile?.Write(line);
            if (echo) Console.Error.WriteLine(line);
        };
        Log.Write(GameVersion.Banner);
        if (CrashReports.AnnounceLastCrash(AppFolders.PersistentData) is { } crashNotice) Console.Error.WriteLine(crashNotice);
        if (match)
        {
            // Straight into a match: the profile is loaded here, as the menu's start-up would.
            GameData.LoadProfile();
            ProfileSelection.Apply(options);
        }
        if (options.Coins is { } coins)
        {
            // For development and reviews: the profile holds these coins before the menu reads it.
            if (!match) GameData.LoadProfile();
            Profile.PlayerStats.bCoins = coins;
            Profile.Ssystem.TrySave();
        }
        // The pictures painted in an earlier run are read from the cache folder instead of painted again.
        Content.ArtCache.Store = PictureStore.Open(Path.Combine(AppFolders.TemporaryCache, ArtFolder), GameVersion.BuildKey);
        var warm = StartUpWarmer.Begin();
        StartupTrace.Mark("warm-up started");
        return (logFile, warm);
    }

    /// <summary>--panel: opens a menu panel at once (for reviews and screenshots).</summary>
    private static void OpenPanel(GameHost host, GameOptions options)
    {
        if (host.Scenes.Active?.FindFirst<MainMenu>() is not { } menu) return;
        if (Meta.ShopPanels.Open(menu, host, options.Panel)) return;
        switch (options.Panel)
        {
            case "modes":
                var selector = menu.Open<singleModeSelector>();
                if (options.Mode is { } mode) selector.setModeint(mode);
                break;
            case "challenges":
                menu.Open<challengesManager>();
                break;
            case "leaderboard":
                var board = menu.Open<Meta.Rankings.LeaderboardScreen>();
                var index = options.Board is { } name ? Swishmark.Rooms.Protocol.ScoreBoards.All.ToList().IndexOf(name) : options.Mode ?? 0;
                board.ShowBoard(index, options.Period ?? Swishmark.Rooms.Protocol.ScoreBoards.Week);
                break;
            case "settings":
                menu.Open<Settings>();
                break;
            case "replays":
                menu.Open<Meta.Replays.ReplaysScreen>();
                break;
            case "online":
                menu.Open<Online.Lobby.OnlineScreen>();
                break;
            case "lobby":
                menu.Open<Online.Lobby.OnlineScreen>().OpenLobby();
                break;
            case "share":
                // Shares once the menu has drawn a few frames, so the picture shows the menu under the share panel.
                var frames = 0;
                host.BetweenFrames += () => { if (++frames == 10) menu.Screen<SharePanel>().Sharing.shareGame(); };
                break;
        }
    }
}

/// <summary>What --report-first-frame needs to say when the first frame is up: when the process started, and the console.</summary>
internal static class FirstFrameReport
{
    public static (DateTime Started, TextWriter Output) Ready() => (Process.GetCurrentProcess().StartTime, Console.Out);
}
