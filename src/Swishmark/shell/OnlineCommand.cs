using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Swishmark.Engine.Host;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Meta;
using Swishmark.Meta.Scores;
using Swishmark.Online.Lobby;
using Swishmark.Online.Rooms;
using Swishmark.Online.Scenes;
using Swishmark.Profile;
using Swishmark.Screens.Gates;
using Swishmark.Screens.Menu;
using Swishmark.Shell.Rooms;

namespace Swishmark.Shell;

/// <summary>
/// "online": the whole game headless at the menu, its online lobby worked through its controls as a player
/// would (the online entry, play online, the region list, connect, create, join or quick match), so that two processes
/// can meet in a room. Prints one JSON object a line: the room service's reports and the lobby's texts as
/// they happen, then the lobby's state once the online match has loaded or the attempt has failed. With a
/// player (--player bot or idle) it then plays the match to its end and prints the match's end last.
/// </summary>
public sealed class OnlineCommand(GameOptions options, TextWriter output)
{
    public const int FailedExitCode = 1;

    /// <summary>After the match loaded, a process that runs the room server keeps it up this long for the other player.</summary>
    public const float ServeSeconds = 20;

    /// <summary>Game seconds a played match may take, the wait for the other player's ready included.</summary>
    public const double MatchGameSeconds = 600;

    private const float FrameSeconds = 1f / 60f;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private HeadlessRunner runner = null!;
    private double deadline;

    /// <summary>Every region of the lobby, and the default, at one server; the game never starts its own then.</summary>
    public static RoomSettings EveryRegionAt(Uri server)
    {
        var regions = LobbyRegions.All.ToDictionary(r => r.Code, _ => server);
        regions[""] = server;
        return new RoomSettings(regions, StartEmbeddedServer: false);
    }

    public int Run()
    {
        if (options.DataFolder is { } folder) GameData.Use(folder); else GameData.UseFreshTemporaryFolder();
        if (options.Coins is { } coins)
        {
            GameData.LoadProfile();
            PlayerStats.bCoins = coins;
            Ssystem.TrySave();
        }
        if (options.PlayerName is { } name) PlayerNameSetting.TryStore(name);
        var settings = options.Server is { } server ? EveryRegionAt(server) : RoomSettings.Load();
        var client = new RoomClient(GameRooms.Options(settings));
        Watch(client);
        var services = new GameServices();
        services.UseRooms(() => client);
        // An online win goes onto the boards of the server the match was played through.
        services.UseScores(() => Rankings.GameScores.Make(options.Server ?? Rankings.GameScores.ConfiguredServer()));
        deadline = options.OnlineTimeout;
        int result;
        try
        {
            runner = new HeadlessRunner(GameBoot.Start(services), FrameSeconds);
            result = Drive(client);
        }
        finally
        {
            client.Disconnect();
            for (var i = 0; i < 10; i++) Frame();
            client.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        // A played match's end is the last line, after the room service's last reports.
        if (matchReport is not null)
        {
            output.WriteLine(matchReport);
            output.Flush();
        }
        return result;
    }

    private string? matchReport;

    private int Drive(RoomClient client)
    {
        var scene = runner.Scene;
        var menu = scene.FindFirst<MainMenu>() ?? throw new InvalidOperationException("The game did not open on the menu.");
        if (!RunUntil(() => MenuReady(scene, menu), Math.Min(15, deadline)))
            return End(null, "The menu did not open (a version gate or a start-up message is in the way).");
        var lobby = NetworkManager.nmInstance ?? throw new InvalidOperationException("The menu has no lobby.");
        lobby.Noted += note => Print(note.Kind, ("text", note.Text), ("room", note.Room), ("progress", note.Progress));

        Click(scene, "Online Entry");
        Click(scene, "Play Online Button");
        if (!RunUntil(() => UiScreen.IsShown(lobby.serverSelectionPanel) || ErrorShown(lobby), deadline))
            return End(lobby, "The region choice did not open.");
        ChooseRegion(lobby, LobbyRegions.IndexOf(options.Region ?? ""));
        Click(scene, "Connect Button");
        if (!RunUntil(() => (NetworkManager.connectedToMaster && !UiScreen.IsShown(lobby.loadingUI)) || ErrorShown(lobby), deadline))
            return GiveUp(lobby);
        if (ErrorShown(lobby)) return End(lobby, lobby.errorText?.Text);

        if (options.CreateKind is { } kind)
        {
            Click(scene, kind == RoomKinds.FreeWord ? "Create Free Button" : "Create Aimed Button");
        }
        else if (options.QuickKind is { } quick)
        {
            Click(scene, quick == RoomKinds.FreeWord ? "Quick Free Button" : "Quick Aimed Button");
        }
        else
        {
            Click(scene, "Join Room Name");
            lobby.joinRoomNameFieled!.Type(options.JoinName!);
            Click(scene, "Join Button");
        }
        if (!RunUntil(() => runner.Host.Scenes.Active?.Name == OnlineMatchScene.Name || ErrorShown(lobby), deadline))
            return GiveUp(lobby);
        if (runner.Host.Scenes.Active?.Name != OnlineMatchScene.Name) return End(lobby, lobby.errorText?.Text);

        var result = End(lobby, null);
        Online.Match.OnlineMatchRunner? match = null;
        if (options.PlayerGiven)
        {
            // The match on the real clock, or --speed times faster; the lobby's time-out no longer applies.
            match = new Online.Match.OnlineMatchRunner(runner.Host, options.Player, options.Speed);
            if (match.Run(MatchGameSeconds) is not { gameEnded: true }) result = FailedExitCode;
            SendWin();
        }
        if (client.EmbeddedServerRunning)
        {
            // The other player's game talks to the server in this process: keep it up until they are done.
            var left = false;
            client.PlayerLeft += _ => left = true;
            Print("serving", ("seconds", ServeSeconds));
            deadline = clock.Elapsed.TotalSeconds + ServeSeconds;
            RunUntil(() => left || client.CurrentRoom is null, ServeSeconds);
        }
        matchReport = match?.Report();
        return result;
    }

    /// <summary>A win counts as it happens; the command waits for the server's answer to it.</summary>
    private void SendWin()
    {
        var scores = runner.Host.Services.Scores;
        if (Online.Match.muliPlayersGameManager.GMInstance is not { WonOnGoal: true } || !scores.HasServer) return;
        Meta.Scores.SendOutcome? sent = null;
        scores.Answered += (score, outcome) =>
        {
            if (score.Board == Swishmark.Rooms.Protocol.ScoreBoards.Online) sent = outcome;
        };
        var wait = Rankings.ResultSubmission.Patience.TotalSeconds;
        deadline = Math.Max(deadline, clock.Elapsed.TotalSeconds + wait);
        RunUntil(() => sent is not null, wait);
        Print("scores", ("submitted", sent?.Status == Meta.Scores.SendStatus.Accepted), ("rank", sent?.Reply?.Rank), ("waiting", scores.Waiting));
    }

    // The first launch reads the profile back from its file about two seconds in: going online before that
    // would have the mode the lobby chooses overwritten by the file's.
    private static bool MenuReady(Scene scene, MainMenu menu) =>
        menu.Screens.Top == menu.Home && scene.FindAll<ScreenStack>().All(s => s == menu.Screens || s.Count == 0)
        && scene.FindFirst<updater>() is not { FirstLaunchSettled: false };

    private static bool ErrorShown(NetworkManager lobby) => lobby.errorUI is { IsAlive: true } && UiScreen.IsShown(lobby.errorUI);

    /// <summary>Picks the region as a player would: opens the list and presses the entry.</summary>
    private void ChooseRegion(NetworkManager lobby, int index)
    {
        var list = lobby.serverList!;
        if (list.Value == index) return;
        runner.ClickOn(list);
        runner.ClickScreen(list.OptionRect(index).Center);
        if (list.Value != index) throw new InvalidOperationException($"The region list did not take entry {index}.");
    }

    private void Click(Scene scene, string name)
    {
        var control = scene.Find(name)?.GetComponent<UiControl>() ?? throw new InvalidOperationException($"The lobby has no control \"{name}\".");
        if (!control.CanInteract) throw new InvalidOperationException($"\"{name}\" cannot be pressed now.");
        runner.ClickOn(control);
    }

    /// <summary>Out of time: the attempt is cancelled (its fee comes back) and the command fails.</summary>
    private int GiveUp(NetworkManager lobby)
    {
        if (lobby.IsAlive && UiScreen.IsShown(lobby.loadingUI)) lobby.cancelConnect();
        RunUntil(() => false, 0.5f);
        return End(lobby, $"Gave up after {options.OnlineTimeout:0.#} seconds.");
    }

    private int End(NetworkManager? lobby, string? failure)
    {
        var scene = runner.Host.Scenes.Active?.Name;
        var loaded = failure is null && scene == OnlineMatchScene.Name;
        Print("end",
            ("loaded", loaded),
            ("scene", scene),
            ("room", lobby?.AttemptRoom),
            ("isHost", lobby?.isHost),
            ("connectingToGame", lobby?.connectingToGame),
            ("selectedMode", PlayerStats.selectedMode),
            ("playerName", lobby?.PlayerName),
            ("opponentName", lobby?.OpponentName),
            ("coins", PlayerStats.bCoins),
            ("feeHeld", lobby?.FeeHeld),
            ("connectedToMaster", NetworkManager.connectedToMaster),
            ("message", failure));
        if (failure is not null) Console.Error.WriteLine(failure);
        return loaded ? 0 : FailedExitCode;
    }

    private void Watch(RoomClient client)
    {
        client.Connected += () => Print("connected");
        client.LobbyJoined += () => Print("lobby joined");
        client.Disconnected += cause => Print("disconnected", ("cause", cause.ToString()));
        client.RoomCreated += room => Print("room created", ("room", room.Name), ("players", room.PlayerCount));
        client.RoomCreationFailed += (code, message) => Print("creation failed", ("code", code), ("message", message));
        client.RoomJoined += room => Print("room joined", ("room", room.Name), ("players", room.PlayerCount));
        client.RoomJoinFailed += (code, message) => Print("join failed", ("code", code), ("message", message));
        client.QuickMatchFailed += (code, message) => Print("quick match failed", ("code", code), ("message", message));
        client.PlayerEntered += player => Print("player entered", ("room", client.CurrentRoom?.Name), ("players", player.PlayerCount));
        client.PlayerLeft += player => Print("player left", ("room", client.CurrentRoom?.Name), ("players", player.PlayerCount));
        client.SceneLoadRequested += index => Print("scene load", ("index", index));
    }

    /// <summary>Runs paced frames until the condition holds or the deadline (seconds since start, at most <paramref name="limit"/> from now) passes.</summary>
    private bool RunUntil(Func<bool> condition, double limit)
    {
        var stop = Math.Min(deadline, clock.Elapsed.TotalSeconds + limit);
        while (true)
        {
            if (condition()) return true;
            if (clock.Elapsed.TotalSeconds >= stop) return false;
            Frame();
        }
    }

    private void Frame()
    {
        var next = clock.Elapsed.TotalSeconds + FrameSeconds;
        runner?.Frame();
        var rest = next - clock.Elapsed.TotalSeconds;
        if (rest > 0) Thread.Sleep(TimeSpan.FromSeconds(rest));
    }

    private void Print(string evt, params (string Name, object? Value)[] fields)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(clock.Elapsed.TotalSeconds, 3));
            w.WriteString("event", evt);
            foreach (var (name, value) in fields)
            {
                switch (value)
                {
                    case null: if (name is "message") w.WriteNull(name); break;
                    case bool b: w.WriteBoolean(name, b); break;
                    case int i: w.WriteNumber(name, i); break;
                    case float f: w.WriteNumber(name, Math.Round(f, 3)); break;
                    default: w.WriteString(name, value.ToString()); break;
                }
            }
            w.WriteEndObject();
        }
        output.WriteLine(Encoding.UTF8.GetString(stream.ToArray()));
        output.Flush();
    }
}
