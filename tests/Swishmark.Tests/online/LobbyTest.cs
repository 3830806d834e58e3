using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Online;
using Swishmark.Online.Lobby;
using Swishmark.Online.Rooms;
using Swishmark.Profile;
using Swishmark.Rooms.Hosting;
using Swishmark.Shell;
using Swishmark.Shell.Rooms;
using Swishmark.Tests.Shell;

namespace Swishmark.Tests.Online;

/// <summary>A real room server on 127.0.0.1 with a free port, shared by the tests of a class (their rooms have names of their own).</summary>
public sealed class RoomServerFixture : IAsyncLifetime
{
    public RoomServer Server { get; private set; } = null!;

    public static RoomServerSettings Settings() => new()
    {
        Server = { Port = 0, DataFolder = Directory.CreateTempSubdirectory("swishmark-rooms-test-").FullName },
        Cluster = { SiloPort = FreePort(), ClusterId = "lobby-test-" + Guid.NewGuid().ToString("N") },
        Limits = { ClientTimeoutSeconds = 4, KeepAliveSeconds = 0.5, RoomAttemptBurst = 20, RoomAttemptsPerSecond = 20 },
        Game = { Templates = [.. OnlineNames.Match.Templates], Methods = [.. OnlineNames.Match.Methods] },
    };

    public async Task InitializeAsync() => Server = await RoomServer.StartAsync(Settings());

    public async Task DisposeAsync() => await Server.DisposeAsync();

    /// <summary>
    /// A free port below the range the system hands out for outgoing connections (32768 and up on Linux): a port
    /// the system chose would be free only until some client connection was given it as its own local port, and
    /// the server started on it a moment later would find it taken. The tests of the game draw from their own
    /// part of the range, so the two test runs, which go side by side, do not meet either.
    /// </summary>
    public static int FreePort()
    {
        for (var tries = 0; ; tries++)
        {
            var port = Random.Shared.Next(20_000, 26_000);
            try
            {
                using var listener = new TcpListener(IPAddress.Loopback, port);
                listener.Start();
                return port;
            }
            catch (SocketException) when (tries < 200)
            {
            }
        }
    }
}

/// <summary>
/// The menu headless with its lobby on a real room server. The other device is a room client the test
/// drives (two menus cannot share a process: the profile is the process's), pumped between the menu's frames.
/// </summary>
public abstract class LobbyTest : MenuTest
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(15);
    private readonly List<RoomClient> others = new();
    private static int rooms;

    protected Uri ServerAddress = null!;
    protected RoomClient Client = null!;

    /// <summary>The room settings the game gets: every region at the test's server unless a test says otherwise.</summary>
    protected RoomSettings? RoomSettingsOverride;

    protected LobbyTest() => ForgetLobbies();

    /// <summary>Menus of earlier tests are never unloaded: their lobbies would count as the live one.</summary>
    private static void ForgetLobbies()
    {
        NetworkManager.nmInstance = null;
        NetworkManager.connectedToMaster = false;
        ConnectionSettings.FixedRegion = "";
    }

    protected NetworkManager Lobby => NetworkManager.nmInstance ?? throw new InvalidOperationException("No lobby.");

    protected override void ConfigureServices(GameServices services)
    {
        Client = new RoomClient(new RoomClientOptions
        {
            Settings = RoomSettingsOverride ?? OnlineCommand.EveryRegionAt(ServerAddress),
            Methods = OnlineNames.Match.Methods,
            LocalServer = new EmbeddedRoomServer(OnlineNames.Match),
            KeepAliveInterval = TimeSpan.FromSeconds(0.5),
            ServerTimeout = TimeSpan.FromSeconds(3),
        });
        services.UseRooms(() => Client);
    }

    /// <summary>A room name of a kind that no other test uses: the kind's letter, then a letter and digits.</summary>
    protected static string UniqueName(RoomKind kind) =>
        (kind == RoomKind.Free ? "CK" : "QK") + Random.Shared.Next(100, 999) + Interlocked.Increment(ref rooms);

    /// <summary>The menu started on a saved profile holding <paramref name="coins"/>.</summary>
    protected void StartWithCoins(int coins)
    {
        PlayerStats.bCoins = coins;
        Ssystem.SV();
        StartMenu();
        Step(2);
        Assert.Equal(coins, PlayerStats.bCoins);
    }

    /// <summary>Online entry, play online, connect in the region of list entry <paramref name="region"/>, until the lobby is joined.</summary>
    protected void GoOnline(int region = 0)
    {
        Click("Online Entry");
        Click("Play Online Button");
        Until(() => UiScreen.IsShown(Lobby.serverSelectionPanel), "the region choice shows");
        if (region != Lobby.serverList!.Value)
        {
            Runner.ClickOn(Lobby.serverList);
            Runner.ClickScreen(Lobby.serverList.OptionRect(region).Center);
        }
        Click("Connect Button");
        Until(() => NetworkManager.connectedToMaster && !UiScreen.IsShown(Lobby.loadingUI) || ErrorShown, "the lobby is joined");
        Assert.False(ErrorShown, ErrorText);
    }

    protected bool ErrorShown => Lobby.errorUI is { IsAlive: true } && UiScreen.IsShown(Lobby.errorUI);
    protected string ErrorText => Lobby.errorText?.Text ?? "";
    protected string LoadingText => Lobby.multiloadingTextTmp?.Text ?? "";
    protected float Progress => Lobby.progressBar?.FillAmount ?? -1;
    protected bool LoadingShown => UiScreen.IsShown(Lobby.loadingUI);

    /// <summary>The coins in the save file on disk.</summary>
    protected int SavedCoins()
    {
        var live = PlayerStats.bCoins;
        Ssystem.LD().CopyIntoLive(firstLaunch: false);
        var saved = PlayerStats.bCoins;
        PlayerStats.bCoins = live;
        return saved;
    }

    protected void TypeRoomName(string name)
    {
        Click("Join Room Name");
        Lobby.joinRoomNameFieled!.Type(name);
    }

    protected void JoinRoom(string name)
    {
        TypeRoomName(name);
        Click("Join Button");
    }

    /// <summary>Another device in the server's lobby, pumped between the menu's frames; its reports are kept in order.</summary>
    protected (RoomClient Client, List<string> Reports) OtherDevice(bool syncScene = true, string regionCode = "", string name = "")
    {
        var other = new RoomClient(new RoomClientOptions
        {
            Settings = OnlineCommand.EveryRegionAt(ServerAddress),
            Methods = OnlineNames.Match.Methods,
            KeepAliveInterval = TimeSpan.FromSeconds(0.5),
        }) { AutomaticallySyncScene = syncScene, PlayerName = name };
        var reports = new List<string>();
        other.Connected += () => { reports.Add("connected"); other.JoinLobby(); };
        other.LobbyJoined += () => reports.Add("lobby");
        other.RoomCreated += r => reports.Add("created " + r.Name);
        other.RoomJoined += r => reports.Add($"joined {r.Name} {r.PlayerCount}");
        other.RoomCreationFailed += (c, _) => reports.Add("createFailed " + c);
        other.RoomJoinFailed += (c, _) => reports.Add("joinFailed " + c);
        other.PlayerEntered += p => reports.Add("entered " + p.PlayerCount);
        other.SceneLoadRequested += i => reports.Add("scene " + i);
        others.Add(other);
        Runner.Host.BetweenFrames += other.DispatchPending;
        Assert.True(other.Connect(regionCode));
        Until(() => reports.Contains("lobby"), "the other device is in the lobby");
        return (other, reports);
    }

    /// <summary>The other device in a room of its own making.</summary>
    protected (RoomClient Client, List<string> Reports) OtherDeviceInRoom(string name, RoomKind kind)
    {
        var other = OtherDevice();
        Assert.True(other.Client.CreateRoom(name, kind.Options()));
        Until(() => other.Reports.Contains($"joined {name} 1"), "the other device's room is made");
        return other;
    }

    /// <summary>Runs the menu's frames in real time until the condition holds; fails after a bounded wait.</summary>
    protected void Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > patience) Assert.Fail($"Timed out waiting until {what}. Loading: \"{LoadingText}\", error: \"{ErrorText}\".");
            Thread.Sleep(2);
            Runner.Frame();
        }
    }

    protected void UntilScene(string name) => Until(() => Runner.Host.Scenes.Active?.Name == name, $"\"{name}\" is loaded");

    /// <summary>Runs the menu's frames for a while of real time (for things that must not happen).</summary>
    protected void RunRealTime(double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(2);
            Runner.Frame();
        }
    }

    public override void Dispose()
    {
        foreach (var other in others)
        {
            other.Disconnect();
            other.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        Client?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        ForgetLobbies();
        base.Dispose();
    }
}
