using System.Diagnostics;
using Swishmark.Engine.Host;
using Swishmark.Engine.Scenes;
using Swishmark.Online;
using Swishmark.Online.Match;
using Swishmark.Online.Rooms;
using Swishmark.Online.Scenes;
using Swishmark.Profile;
using Swishmark.Rooms.Protocol;
using Swishmark.Shell.Rooms;

namespace Swishmark.Rooms.Tests.Online;

/// <summary>
/// What belongs to one device but lives in class-level fields: the profile, its folder and the online
/// match's shared fields. Two devices in one test process take turns; each brings its own in for its frame.
/// </summary>
internal sealed class DeviceState
{
    private readonly object?[] profile = new object?[ProfileFieldTable.All.Count];
    private string folder = "";
    private muliPlayersGameManager? manager;
    private int score;
    private bool goingUp = true;

    /// <summary>A fresh profile in a folder of its own.</summary>
    public static DeviceState Fresh(string folder, Action? adjustProfile)
    {
        PlayerStats.ResetToDefaults();
        adjustProfile?.Invoke();
        Ssystem.dir = folder;
        muliPlayersGameManager.GMInstance = null;
        muliPlayersGameManager.score = 0;
        moveBasketMulti.goingUp = true;
        var state = new DeviceState();
        state.Capture();
        return state;
    }

    public void Capture()
    {
        for (var i = 0; i < profile.Length; i++) profile[i] = ProfileFieldTable.All[i].Live.GetValue(null);
        folder = Ssystem.dir;
        manager = muliPlayersGameManager.GMInstance;
        score = muliPlayersGameManager.score;
        goingUp = moveBasketMulti.goingUp;
    }

    public void Restore()
    {
        for (var i = 0; i < profile.Length; i++) ProfileFieldTable.All[i].Live.SetValue(null, profile[i]);
        Ssystem.dir = folder;
        muliPlayersGameManager.GMInstance = manager;
        muliPlayersGameManager.score = score;
        moveBasketMulti.goingUp = goingUp;
    }
}

/// <summary>One device of an online match: the real game host, scenes and room client, on the test's thread.</summary>
public sealed class OnlineDevice : IAsyncDisposable
{
    public const float FrameSeconds = 0.02f;

    private readonly DeviceState state;

    /// <param name="audio">The sound device (none by default, as on a machine without one).</param>
    public OnlineDevice(Uri server, OnlineMatchSetup setup, string name, Action? adjustProfile = null, int seed = 1, Engine.Audio.IAudioDevice? audio = null)
    {
        Name = name;
        Folder = Path.Combine(Path.GetTempPath(), "swishmark-online-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Folder);
        state = DeviceState.Fresh(Folder, adjustProfile);
        var services = new GameServices(audio: audio, random: new Engine.GameRandom(seed));
        Client = new RoomClient(new RoomClientOptions
        {
            Settings = new RoomSettings(new Dictionary<string, Uri> { [""] = server }, StartEmbeddedServer: false),
            Methods = OnlineNames.Match.Methods,
            KeepAliveInterval = TimeSpan.FromSeconds(0.5),
            ServerTimeout = TimeSpan.FromSeconds(10),
        });
        services.UseRooms(() => Client);
        _ = services.Rooms;
        Host = new GameHost(services);
        // The menu's place in the build list; leaving a match comes back to it.
        Host.Scenes.Register(new SceneDefinition(Shell.Menu.MainMenuScene.Name, _ => []));
        Host.Scenes.Register(Swishmark.Shell.SceneList.Game);
        Host.Scenes.Register(OnlineMatchScene.For(() => setup));
        Client.AutomaticallySyncScene = true;
        // Rejoining a room reports its scene again; the scene already playing stays.
        Client.SceneLoadRequested += index =>
        {
            if (Host.Scenes.Active?.BuildIndex != index && Host.Scenes.Loading?.Index != index) Host.Scenes.LoadAsync(index);
        };
        In(() => Host.Scenes.LoadNow(0));
    }

    public string Name { get; }
    public string Folder { get; }
    public GameHost Host { get; }
    public RoomClient Client { get; }
    public HeadlessRunner Runner => new(Host, FrameSeconds);

    public muliPlayersGameManager? Manager => Host.Scenes.Active?.FindFirst<muliPlayersGameManager>();
    public muliPlayersGameManager M => Manager ?? throw new InvalidOperationException($"{Name} has no online match scene.");

    public void Frame() => In(() => Host.Frame(FrameSeconds));

    /// <summary>Runs <paramref name="action"/> with this device's profile and shared fields in place.</summary>
    public T In<T>(Func<T> action)
    {
        state.Restore();
        try { return action(); }
        finally { state.Capture(); }
    }

    public void In(Action action) => In(() => { action(); return 0; });

    /// <summary>This device's own score (a class-level field of the online match).</summary>
    public int Score => In(() => muliPlayersGameManager.score);

    public int Coins => In(() => PlayerStats.bCoins);

    public async ValueTask DisposeAsync()
    {
        Client.Disconnect();
        await Client.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Two devices that met in a room of the real server and loaded the online match scene through it.</summary>
public sealed class OnlinePair : IAsyncDisposable
{
    public static readonly RoomOptions TwoPlayers = new(false, 2, 45000, 0);

    public OnlineDevice Host { get; }
    public OnlineDevice Guest { get; }
    public string RoomName { get; }

    private OnlinePair(OnlineDevice host, OnlineDevice guest, string room) => (Host, Guest, RoomName) = (host, guest, room);

    public IEnumerable<OnlineDevice> Both => [Host, Guest];

    /// <summary>Both connect, the host creates a room, the guest joins it; with <paramref name="loadScene"/> the host loads the match for both.</summary>
    public static OnlinePair Meet(Uri server, OnlineMatchSetup? hostSetup = null, OnlineMatchSetup? guestSetup = null,
        Action? hostProfile = null, Action? guestProfile = null, bool loadScene = true, Uri? guestServer = null,
        Engine.Audio.IAudioDevice? hostAudio = null)
    {
        var host = new OnlineDevice(server, hostSetup ?? Flexible(), "host", hostProfile, seed: 11, hostAudio);
        var guest = new OnlineDevice(guestServer ?? server, guestSetup ?? Flexible(), "guest", guestProfile, seed: 22);
        var pair = new OnlinePair(host, guest, TestServers.RoomName());
        Assert.True(host.Client.Connect("") && guest.Client.Connect(""));
        pair.Until(() => host.Client.IsConnected && guest.Client.IsConnected, "both connect");
        Assert.True(host.Client.CreateRoom(pair.RoomName, TwoPlayers));
        pair.Until(() => host.Client.CurrentRoom is not null, "the host's room exists");
        Assert.True(guest.Client.JoinRoom(pair.RoomName));
        pair.Until(() => guest.Client.CurrentRoom is not null && host.Client.CurrentRoom!.PlayerCount == 2, "the guest is in");
        if (loadScene) pair.LoadScene();
        return pair;
    }

    public static OnlineMatchSetup Flexible(int court = 0, int skin = 0, int ball = 0) => new(0, court, skin, ball, 0);
    public static OnlineMatchSetup Aimed(int court = 0, int skin = 0, int ball = 0) => new(1, court, skin, 0, ball);

    public void LoadScene()
    {
        Assert.True(Host.Client.LoadScene(2));
        Until(() => Host.Manager is not null && Guest.Manager is not null, "both load the match");
        Until(() => Host.M.ActiveController is not null && Guest.M.ActiveController is not null && Host.M.basket is not null
            && Guest.M.basket is not null, "both matches are set up");
    }

    /// <summary>One frame on each device.</summary>
    public void Frame()
    {
        Host.Frame();
        Guest.Frame();
    }

    /// <summary>Runs both devices for <paramref name="seconds"/> of game time, as fast as they go.</summary>
    public void Run(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / OnlineDevice.FrameSeconds); i++) Frame();
    }

    /// <summary>Runs both devices, letting real time pass for the network, until <paramref name="condition"/> holds.</summary>
    public void Until(Func<bool> condition, string what, double realSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) Assert.Fail($"Timed out waiting until {what}.");
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Both press ready on their wait panels and their matches start after the countdown.</summary>
    public void ReadyAndStart()
    {
        foreach (var d in Both) d.In(() => d.M.setStatToReady());
        Until(() => Host.M.gameStarted && Guest.M.gameStarted, "both see both ready");
        Until(() => Host.M.ActiveController!.Enabled && Guest.M.ActiveController!.Enabled, "both countdowns end");
    }

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        await Guest.DisposeAsync();
    }
}
