using Swishmark.Engine;
using Swishmark.Engine.Host;
using Swishmark.Engine.Input;
using Swishmark.Engine.Window;
using Swishmark.Match;
using Swishmark.Shell;
using Swishmark.Shell.Menu;

/// <summary>
/// A scripted keyboard player for the real window: each step waits for what the screen should show (the
/// focus on a control, a scene, a panel), then presses or holds keys through the game's keyboard.
/// </summary>
internal static class KeyboardPlay
{
    public static int Run(string dataFolder)
    {
        GameData.Use(dataFolder);
        // The diagnostic log as the game keeps it (swishmark.log in the data folder), and echoed here.
        using var logFile = LogFile.Open(AppFolders.PersistentData);
        Log.Sink = line =>
        {
            logFile?.Write(line);
            Console.WriteLine("log: " + line);
        };
        var exit = 1;
        using var window = new GameWindow(services =>
        {
            var host = GameBoot.Start(services, MainMenuScene.Name);
            var script = Script(host).GetEnumerator();
            var frames = 0;
            host.BetweenFrames += () =>
            {
                if (++frames > 60 * 120)
                {
                    Console.WriteLine("the script did not finish");
                    services.RequestQuit();
                    return;
                }
                if (script.MoveNext()) return;
                exit = 0;
                services.RequestQuit();
            };
            return host;
        }, screenshotFile: null, screenshotFrame: 0);
        window.Run();
        return exit;
    }

    /// <summary>The player's steps, one frame each: a step that waits yields until what it waits for is there.</summary>
    private static IEnumerable<bool> Script(GameHost host)
    {
        var keys = host.Services.Keys;
        string? Focused() => host.Scenes.Focus.Focused?.GameObject.Name;
        IEnumerable<bool> Tap(GameKey key, int frames = 6)
        {
            keys.Queue(key);
            for (var i = 0; i < frames; i++) yield return true;
        }
        IEnumerable<bool> Until(Func<bool> shown)
        {
            while (!shown()) yield return true;
        }

        foreach (var s in Until(() => host.Scenes.Active?.Name == MainMenuScene.Name)) yield return s;
        for (var i = 0; i < 30; i++) yield return true;
        foreach (var s in Tap(GameKey.Tab)) yield return s;                 // the focus shows, on Play
        foreach (var s in Tap(GameKey.Enter)) yield return s;               // the mode selection
        foreach (var s in Tap(GameKey.Right)) yield return s;
        foreach (var s in Tap(GameKey.Enter)) yield return s;               // the aimed practice chosen
        while (Focused() != "Play Button")
            foreach (var s in Tap(GameKey.Down)) yield return s;
        Console.WriteLine("focus: " + Focused());
        foreach (var s in Tap(GameKey.Enter)) yield return s;
        foreach (var s in Until(() => game_manager.GMInstance is { IsAlive: true } m && m.Scene == host.Scenes.Active)) yield return s;
        var manager = game_manager.GMInstance!;
        for (var i = 0; i < 30; i++) yield return true;

        for (var throwIndex = 0; throwIndex < 2; throwIndex++)
        {
            foreach (var s in Until(() => manager.playerS is { ballWasShoot: false })) yield return s;
            for (var i = 0; i < 20; i++) yield return true;
            keys.QueueDown(GameKey.Space);
            var heldFrom = host.Services.Clock.UnscaledTime;
            while (host.Services.Clock.UnscaledTime - heldFrom < 1.55) yield return true;
            keys.QueueUp(GameKey.Space);
            for (var i = 0; i < 10; i++) yield return true;
        }
        foreach (var s in Tap(GameKey.Back)) yield return s;                // paused
        Console.WriteLine("paused: " + manager.pauseUI!.ActiveSelf + ", focus: " + Focused());
        foreach (var s in Tap(GameKey.Enter)) yield return s;               // resumed
        Console.WriteLine("resumed: " + !manager.pauseUI.ActiveSelf);
        foreach (var s in Until(() => manager.playerS is { ballWasShoot: false })) yield return s;
        manager.timer = 0;                                                  // the clock cut short
        foreach (var s in Until(() => manager.GameOverUI is { ActiveSelf: true })) yield return s;
        for (var i = 0; i < 10; i++) yield return true;
        // The end came by itself: the first key only shows the focus (on Retry), then Right goes on to Menu.
        Console.WriteLine("ended, focus shown: " + host.Scenes.Focus.IsShown);
        foreach (var s in Tap(GameKey.Right)) yield return s;
        Console.WriteLine("ended, focus: " + Focused());
        while (Focused() != "Menu Button")
            foreach (var s in Tap(GameKey.Right)) yield return s;
        foreach (var s in Tap(GameKey.Enter)) yield return s;               // back to the menu
        foreach (var s in Until(() => host.Scenes.Active?.Name == MainMenuScene.Name)) yield return s;
        Console.WriteLine("menu again");
    }
}
