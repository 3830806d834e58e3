using System.Collections.Concurrent;
using Swishmark.Online;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Protocol;
using Swishmark.Shell.Rooms;

namespace Swishmark.Rooms.Tests;

/// <summary>A report as the game saw it, with the thread it arrived on and whether that was inside the pump.</summary>
public sealed record Report(string Kind, object? Value, int ThreadId, bool DuringDispatch);

/// <summary>
/// The real client run like the game runs it: a "main" thread of its own that calls
/// <see cref="RoomClient.DispatchPending"/> every few milliseconds and runs every operation the test asks for.
/// </summary>
public sealed class GameDevice : IAsyncDisposable
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(20);
    private readonly BlockingCollection<Action> work = new();
    private readonly List<Report> reports = new();
    private readonly Thread mainThread;
    private bool dispatching;

    public RoomClient Client { get; }
    public int MainThreadId => mainThread.ManagedThreadId;

    public GameDevice(Uri server, RoomSettings? settings = null, TimeSpan? keepAlive = null)
    {
        Client = new RoomClient(new RoomClientOptions
        {
            Settings = settings ?? new RoomSettings(new Dictionary<string, Uri> { [""] = server }, StartEmbeddedServer: false),
            Methods = OnlineNames.Match.Methods,
            LocalServer = new EmbeddedRoomServer(OnlineNames.Match),
            KeepAliveInterval = keepAlive ?? TimeSpan.FromSeconds(0.5),
            ServerTimeout = TimeSpan.FromSeconds(10),
        });
        Client.Connected += () => Record("connected", null);
        Client.LobbyJoined += () => Record("lobby", null);
        Client.Disconnected += cause => Record("disconnected", cause);
        Client.RoomCreated += room => Record("created", room);
        Client.RoomCreationFailed += (code, message) => Record("createFailed", (code, message));
        Client.RoomJoined += room => Record("joined", room);
        Client.RoomJoinFailed += (code, message) => Record("joinFailed", (code, message));
        Client.PlayerEntered += player => Record("entered", player);
        Client.PlayerLeft += player => Record("left", player);
        Client.SceneLoadRequested += index => Record("scene", index);
        Client.ObjectCreated += obj => Record("object", obj);
        Client.RemoteCallReceived += call => Record("call", call);
        Client.RequestRefused += (code, message) => Record("refused", (code, message));
        Client.ConfigurationFetched += () => Record("config", null);
        Client.QuickMatchFailed += (code, message) => Record("quickFailed", (code, message));
        mainThread = new Thread(Loop) { IsBackground = true, Name = "game main thread" };
        mainThread.Start();
    }

    private void Loop()
    {
        while (!work.IsCompleted)
        {
            while (work.TryTake(out var action)) action();
            dispatching = true;
            Client.DispatchPending();
            dispatching = false;
            work.TryTake(out var next, 4);
            next?.Invoke();
        }
    }

    private void Record(string kind, object? value)
    {
        lock (reports) reports.Add(new Report(kind, value, Environment.CurrentManagedThreadId, dispatching));
    }

    public List<Report> Reports
    {
        get { lock (reports) return reports.ToList(); }
    }

    public IReadOnlyList<T> All<T>(string kind) => Reports.Where(r => r.Kind == kind).Select(r => (T)r.Value!).ToArray();

    /// <summary>Runs an operation on the device's main thread, as the game would.</summary>
    public Task<T> Do<T>(Func<RoomClient, T> operation)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try { done.SetResult(operation(Client)); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    public async Task DoOk(Func<RoomClient, bool> operation) => Assert.True(await Do(operation), "the client would not send the request");

    /// <summary>Waits for the first report of a kind that matches; fails with everything seen so far.</summary>
    public async Task<T> WaitFor<T>(string kind, Func<T, bool>? match = null) =>
        (T)(await WaitForReport(r => r.Kind == kind && (match is null || match((T)r.Value!)), kind)).Value!;

    /// <summary>Waits for the <paramref name="nth"/> report of a kind (1 is the first).</summary>
    public async Task<T> WaitForNth<T>(string kind, int nth)
    {
        await WaitForReport(_ => Reports.Count(r => r.Kind == kind) >= nth, $"{kind} #{nth}");
        return All<T>(kind)[nth - 1];
    }

    public Task WaitForSignal(string kind) => WaitForReport(r => r.Kind == kind, kind);

    private async Task<Report> WaitForReport(Func<Report, bool> match, string what)
    {
        var deadline = DateTime.UtcNow + patience;
        while (true)
        {
            if (Reports.FirstOrDefault(match) is { } found) return found;
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"No \"{what}\" report came. Seen: {string.Join(", ", Reports.Select(r => r.Kind + " " + r.Value))}");
            await Task.Delay(10);
        }
    }

    /// <summary>Waits until a condition on the main thread's view of the client holds.</summary>
    public async Task Until(Func<RoomClient, bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + patience;
        while (!await Do(condition))
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"Timed out waiting until {what}.");
            await Task.Delay(10);
        }
    }

    /// <summary>A device connected to the server's lobby in a region.</summary>
    public static async Task<GameDevice> Online(Uri server, string region = "", TimeSpan? keepAlive = null, bool syncScene = false, string name = "")
    {
        var device = new GameDevice(server, keepAlive: keepAlive);
        device.Client.AutomaticallySyncScene = syncScene;
        device.Client.PlayerName = name;
        await device.ConnectToLobby(region);
        return device;
    }

    /// <summary>The region the server put this device in (the server's default for "").</summary>
    public string Region { get; private set; } = "";

    public async Task ConnectToLobby(string region = "")
    {
        Region = region.Length == 0 ? "eu" : region;
        await DoOk(c => c.Connect(region));
        await WaitForSignal("connected");
        await DoOk(c => c.JoinLobby());
        await WaitForSignal("lobby");
    }

    public async Task<RoomInfo> Create(string name, RoomOptions options)
    {
        await DoOk(c => c.CreateRoom(name, options));
        return await WaitFor<RoomInfo>("joined", r => r.Name == name);
    }

    public async Task<RoomInfo> Join(string name)
    {
        await DoOk(c => c.JoinRoom(name));
        return await WaitFor<RoomInfo>("joined", r => r.Name == name);
    }

    /// <summary>Asks to create a room and says how it went: 0 when created, else the failure code.</summary>
    public async Task<int> TryCreate(string name, RoomOptions options)
    {
        var seen = Reports.Count;
        await DoOk(c => c.CreateRoom(name, options));
        await WaitForReport(_ => Reports.Skip(seen).Any(IsOutcome), "created or failed");
        var outcome = Reports.Skip(seen).First(IsOutcome);
        return outcome.Kind == "joined" ? 0 : (((int, string))outcome.Value!).Item1;

        static bool IsOutcome(Report r) => r.Kind is "joined" or "createFailed";
    }

    public async ValueTask DisposeAsync()
    {
        await Do(c => c.Disconnect());
        work.CompleteAdding();
        mainThread.Join(TimeSpan.FromSeconds(5));
        await Client.DisposeAsync();
    }
}
