using System.Numerics;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Platform.Rooms;

/// <summary>
/// The room service over SignalR. Everything the server says is queued on SignalR's threads and acted on
/// in <see cref="DispatchPending"/>; the client's state changes only there and in the operations, so the
/// game reads it on its main thread without locks.
/// </summary>
public sealed partial class RoomClient(RoomClientOptions options) : IRoomService, IAsyncDisposable
{
    private enum Phase { Offline, Connecting, Online }

    private readonly ReportQueue reports = new();
    private readonly RemoteConfiguration configuration = new();
    private readonly Dictionary<int, TransformBuffer> copies = new();
    private readonly TransformSender outgoing = new(options.SendRate, options.Clock);
    private HubConnection? connection;
    private Phase phase;
    private int attempt; // each connect and disconnect starts a new one; answers to an older one are dropped
    private bool entering;
    private bool abandonEntry;
    private bool leavingOnPurpose;
    private string region = "";
    private int nextObject;
    private int loadedScene = -1;
    private string? sceneRoom; // the room whose scene stays loaded while this device rejoins it
    private string serverRegion = ""; // the region the server put this connection in ("" asks for its default)
    private (string Region, string Name, string Token)? lastRoom; // lets a join of the same room take this player's place back
    private Uri? serverAddress;
    private MoveLaneLink? lane; // moves go here while it is open, over the hub otherwise
    private int laneAttempt; // each room entered and left starts a new one; a lane opened for an older one is closed
    private bool laneProblemLogged;

    /// <summary>How often and how long apart a request the server calls retryable is sent again.</summary>
    private static readonly TimeSpan[] retryDelays = [TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(3)];

    public bool IsConnected => phase == Phase.Online;
    public bool InLobby { get; private set; }
    public RoomInfo? CurrentRoom { get; private set; }
    public bool AutomaticallySyncScene { get; set; }
    /// <summary>Whether this client has had to start the game's own server.</summary>
    public bool EmbeddedServerRunning => options.LocalServer?.IsRunning ?? false;

    public event Action? Connected;
    public event Action? LobbyJoined;
    public event Action<DisconnectCause>? Disconnected;
    public event Action<RoomInfo>? RoomCreated;
    public event Action<int, string>? RoomCreationFailed;
    public event Action<RoomInfo>? RoomJoined;
    public event Action<int, string>? RoomJoinFailed;
    public event Action<RemotePlayer>? PlayerEntered;
    public event Action<RemotePlayer>? PlayerLeft;
    public event Action<int>? SceneLoadRequested;
    public event Action<NetworkObject>? ObjectCreated;
    public event Action<RemoteCall>? RemoteCallReceived;
    public event Action<int, string>? RequestRefused;
    public event Action? ConfigurationFetched;

    // ---- connection ----

    public bool Connect(string regionCode)
    {
        if (phase != Phase.Offline || regionCode is null) return false;
        phase = Phase.Connecting;
        region = regionCode;
        var mine = ++attempt;
        var address = options.Settings.AddressFor(regionCode);
        _ = Task.Run(() => ConnectAsync(mine, regionCode, address));
        return true;
    }

    private async Task ConnectAsync(int mine, string regionCode, Uri address)
    {
        var link = Build(address);
        try
        {
            var started = await TryStart(link);
            if (!started && options.Settings.MayStartEmbeddedServerAt(address) && options.LocalServer is { } local)
            {
                // Whether ours starts or not: another copy of the game on this machine may have started its
                // own a moment ago (ours then cannot take the port), and that one answers.
                await local.EnsureStartedAsync(address, CancellationToken.None);
                started = await TryStart(link);
            }
            if (!started)
            {
                Log.Write($"rooms: no room server answers at {address}");
                await link.DisposeAsync();
                reports.Post(() => ConnectFailed(mine, DisconnectCause.ServerUnreachable));
                return;
            }
            var hello = await link.InvokeAsync<HelloReply>("Hello", new HelloRequest(RoomProtocol.Version, regionCode, options.UserId, PlayerName));
            if (hello.Code != 0)
            {
                Log.Write($"rooms: the server turned the connection down: {hello.Message}");
                await link.DisposeAsync();
                reports.Post(() => ConnectFailed(mine, DisconnectCause.Refused));
                return;
            }
            reports.Post(() =>
            {
                if (mine != attempt) { _ = link.DisposeAsync(); return; }
                connection = link;
                serverAddress = address;
                serverRegion = hello.Region;
                phase = Phase.Online;
                Connected?.Invoke();
            });
        }
        catch (Exception e) // the network boundary: whatever went wrong becomes a report, never a crash
        {
            Log.Write($"rooms: connecting to {address} failed: {e.Message}");
            await link.DisposeAsync();
            reports.Post(() => ConnectFailed(mine, DisconnectCause.ConnectionLost));
        }
    }

    private static async Task<bool> TryStart(HubConnection link)
    {
        try
        {
            await link.StartAsync();
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or System.Net.WebSockets.WebSocketException or IOException)
        {
            return false;
        }
    }

    private void ConnectFailed(int mine, DisconnectCause cause)
    {
        if (mine != attempt) return;
        phase = Phase.Offline;
        Disconnected?.Invoke(cause);
    }

    public bool Disconnect()
    {
        if (phase == Phase.Offline) return false;
        attempt++;
        if (connection is not { } link)
        {
            // Still connecting: the answer will be dropped.
            phase = Phase.Offline;
            reports.Post(() => Disconnected?.Invoke(DisconnectCause.ClientRequest));
            return true;
        }
        leavingOnPurpose = true;
        _ = link.StopAsync(); // the connection's Closed report finishes the job
        return true;
    }

    private void Closed(HubConnection link, Exception? error)
    {
        if (link != connection) return;
        if (error is not null) Log.Write($"rooms: connection lost: {error.Message}");
        connection = null;
        phase = Phase.Offline;
        InLobby = false;
        if (quickKind is not null) reports.Release(() => { }); // no pairing will come to open the held room events
        var cause = leavingOnPurpose ? DisconnectCause.ClientRequest : DisconnectCause.ConnectionLost;
        ForgetRoom(keepScene: cause == DisconnectCause.ConnectionLost);
        leavingOnPurpose = false;
        _ = link.DisposeAsync();
        Disconnected?.Invoke(cause);
    }

    private HubConnection Build(Uri address)
    {
        var link = new HubConnectionBuilder()
            .WithUrl(new Uri(address, RoomProtocol.HubPath), o =>
            {
                o.Transports = HttpTransportType.WebSockets;
                o.SkipNegotiation = true;
            })
            .AddMessagePackProtocol()
            .WithKeepAliveInterval(options.KeepAliveInterval)
            .WithServerTimeout(options.ServerTimeout)
            .Build();
        link.Closed += error =>
        {
            reports.Post(() => Closed(link, error));
            return Task.CompletedTask;
        };
        link.On<PlayerEnteredEvent>(RoomProtocol.PlayerEnteredMethod, e => reports.PostRoomEvent(() => OnPlayerEntered(e)));
        link.On<PlayerLeftEvent>(RoomProtocol.PlayerLeftMethod, e => reports.PostRoomEvent(() => OnPlayerLeft(e)));
        link.On<SceneLoadEvent>(RoomProtocol.SceneLoadMethod, e => reports.PostRoomEvent(() => OnSceneLoad(e.SceneIndex)));
        link.On<ObjectCreatedEvent>(RoomProtocol.ObjectCreatedMethod, e => reports.PostRoomEvent(() => OnObjectCreated(e.Object)));
        link.On<RemoteCallEvent>(RoomProtocol.RemoteCallMethod, e => reports.PostRoomEvent(() => OnRemoteCall(e)));
        link.On<TransformUpdate>(RoomProtocol.MovedMethod, u =>
        {
            var arrived = Now; // stamped on arrival, not when the frame gets to it
            reports.PostRoomEvent(() => OnMoved(u, arrived));
        });
        OnQuickMatch(link);
        link.On<Refusal>(RoomProtocol.RefusedMethod, r => reports.Post(() => RequestRefused?.Invoke(r.Code, r.Message)));
        return link;
    }

    // ---- lobby and rooms ----

    public bool JoinLobby()
    {
        if (connection is not { } link) return false;
        Request(link, "JoinLobby", null, reply =>
        {
            if (!reply.Succeeded) { RequestRefused?.Invoke(reply.Code, reply.Message); return; }
            InLobby = true;
            LobbyJoined?.Invoke();
        });
        return true;
    }

    public bool CreateRoom(string name, RoomOptions roomOptions) =>
        Enter("CreateRoom", new CreateRoomRequest(name, roomOptions), created: true);

    /// <summary>Joins by name; a join of the room this player was last in carries its rejoin token, so a place held by a lost connection comes back.</summary>
    public bool JoinRoom(string name) =>
        Enter("JoinRoom", new JoinRoomRequest(name, lastRoom is { } last && last.Name == name && last.Region == serverRegion ? last.Token : null), created: false);

    private bool Enter(string method, object request, bool created)
    {
        if (connection is not { } link || CurrentRoom is not null || entering) return false;
        entering = true;
        reports.HoldRoomEvents();
        _ = EnterAsync(link, method, request, created);
        return true;
    }

    private async Task EnterAsync(HubConnection link, string method, object request, bool created)
    {
        RoomReply reply;
        var tries = 0;
        while (true)
        {
            try
            {
                reply = await link.InvokeAsync<RoomReply>(method, request);
            }
            catch (Exception e) // the network boundary: whatever went wrong becomes a report, never a crash
            {
                reply = new RoomReply(RoomErrors.ServerError, e.Message, null);
            }
            if (!RoomErrors.IsRetryable(reply.Code) || tries >= retryDelays.Length) break;
            await Task.Delay(retryDelays[tries++]);
        }
        reports.Release(() => Entered(reply, created));
    }

    private void Entered(RoomReply reply, bool created)
    {
        entering = false;
        if (abandonEntry)
        {
            abandonEntry = false;
            if (reply.Room is not null && connection is { } link) Request(link, "LeaveRoom", null, _ => { });
            return;
        }
        if (reply.Room is not { } snapshot)
        {
            (created ? RoomCreationFailed : RoomJoinFailed)?.Invoke(reply.Code, reply.Message);
            return;
        }
        var room = new RoomInfo(snapshot.Name, snapshot.Region, snapshot.LocalActor, snapshot.ActivePlayerCount, snapshot.MaxPlayers);
        if (room.Name != sceneRoom) loadedScene = -1;
        sceneRoom = null;
        CurrentRoom = room;
        lastRoom = (snapshot.Region, snapshot.Name, snapshot.RejoinToken);
        names.Clear();
        foreach (var player in snapshot.Players) names[player.Actor] = player.Name ?? ""; // none from an older server
        nextObject = snapshot.Kept
            .Select(k => k.Created?.Id ?? 0)
            .Where(id => RoomProtocol.OwnerOf(id) == room.LocalActor && id >= RoomProtocol.IdentitiesPerActor)
            .Select(id => id % RoomProtocol.IdentitiesPerActor)
            .DefaultIfEmpty(0).Max();
        if (created) RoomCreated?.Invoke(room);
        RoomJoined?.Invoke(room);
        OpenLane(room);
        if (snapshot.SceneIndex >= 0) OnSceneLoad(snapshot.SceneIndex);
        // What the room kept, in the order it happened: objects to show and calls to run.
        foreach (var kept in snapshot.Kept)
        {
            if (kept.Created is { } obj) OnObjectCreated(obj);
            else if (kept.Call is { } call && call.Sender != room.LocalActor) OnRemoteCall(call);
        }
    }

    /// <summary>
    /// Leaves the room, or gives up the room being created or joined: then no report of that attempt
    /// follows (the lobby has already taken it back), and a room it did get into is left at once.
    /// </summary>
    public bool LeaveRoom()
    {
        if (connection is not { } link) return false;
        if (entering)
        {
            abandonEntry = true;
            if (quickKind is not null) LeaveQueue(link);
            return true;
        }
        if (CurrentRoom is null) return false;
        ForgetRoom();
        Request(link, "LeaveRoom", null, _ => { });
        return true;
    }

    /// <param name="keepScene">After a lost connection: rejoining the same room does not report its scene again,
    /// since this device is still playing it.</param>
    private void ForgetRoom(bool keepScene = false)
    {
        sceneRoom = keepScene ? CurrentRoom?.Name ?? sceneRoom : null;
        if (!keepScene) loadedScene = -1;
        CurrentRoom = null;
        entering = false;
        quickKind = null;
        names.Clear();
        abandonEntry = false;
        copies.Clear();
        outgoing.Clear();
        CloseLane();
    }

    private void OnPlayerEntered(PlayerEnteredEvent e)
    {
        if (CurrentRoom is not { } room) return;
        CurrentRoom = room with { PlayerCount = e.PlayerCount };
        var name = e.Player.Name ?? ""; // none from an older server
        names[e.Player.Actor] = name;
        PlayerEntered?.Invoke(new RemotePlayer(e.Player.Actor, false, e.PlayerCount, name));
    }

    private void OnPlayerLeft(PlayerLeftEvent e)
    {
        if (CurrentRoom is not { } room) return;
        CurrentRoom = room with { PlayerCount = e.PlayerCount };
        PlayerLeft?.Invoke(new RemotePlayer(e.Player.Actor, e.Player.IsInactive, e.PlayerCount, e.Player.Name ?? ""));
    }

    // ---- scenes ----

    /// <summary>
    /// The creator's load is sent to the room, and reported here once the room has it. Anyone else's load
    /// is only local, as the room follows its creator; a synced load of the scene already loaded is not repeated.
    /// </summary>
    public bool LoadScene(int sceneIndex)
    {
        if (connection is not { } link || CurrentRoom is not { } room) return false;
        if (!room.IsCreator)
        {
            reports.Post(() => ReportScene(sceneIndex));
            return true;
        }
        Request(link, "LoadScene", sceneIndex, reply =>
        {
            if (reply.Succeeded) ReportScene(sceneIndex);
            else RequestRefused?.Invoke(reply.Code, reply.Message);
        });
        return true;
    }

    private void OnSceneLoad(int sceneIndex)
    {
        if (CurrentRoom is not null && AutomaticallySyncScene) ReportScene(sceneIndex);
    }

    private void ReportScene(int sceneIndex)
    {
        if (CurrentRoom is null || sceneIndex == loadedScene) return;
        loadedScene = sceneIndex;
        SceneLoadRequested?.Invoke(sceneIndex);
    }

    // ---- networked objects ----

    public NetworkIdentity? Instantiate(string template, Vector2 position, float rotation)
    {
        if (connection is not { } link || CurrentRoom is not { } room) return null;
        if (!IsFinite(position, rotation))
        {
            Log.Write($"rooms: not creating \"{template}\" at a position that is not a number");
            return null;
        }
        if (nextObject >= RoomProtocol.IdentitiesPerActor - 1)
        {
            Log.Write("rooms: this player has no identities left in the room");
            return null;
        }
        var identity = new NetworkIdentity(room.LocalActor * RoomProtocol.IdentitiesPerActor + ++nextObject);
        Request(link, "Instantiate", new InstantiateRequest(identity.Value, template, position.X, position.Y, rotation), RefusalOnly);
        return identity;
    }

    public NetworkIdentity SceneIdentity(int number) =>
        number is > 0 and < RoomProtocol.IdentitiesPerActor
            ? new NetworkIdentity(number)
            : throw new ArgumentOutOfRangeException(nameof(number), number, "Scene identities are 1 to 999.");

    public bool IsMine(NetworkIdentity identity) => CurrentRoom is { } room && identity.Owner == room.LocalActor;

    public void SendTransform(NetworkIdentity identity, Vector2 position, float rotation)
    {
        if (!IsMine(identity) || !IsFinite(position, rotation)) return;
        outgoing.Offer(new TransformUpdate(identity.Value, position.X, position.Y, rotation, Now));
    }

    public bool TrySampleTransform(NetworkIdentity identity, out Vector2 position, out float rotation)
    {
        if (copies.TryGetValue(identity.Value, out var buffer))
            return buffer.TrySample(Now, options.InterpolationDelay.TotalSeconds, out position, out rotation);
        (position, rotation) = (default, 0);
        return false;
    }

    // JSON has no NaN or infinity, and the court has no such place.
    private static bool IsFinite(Vector2 position, float rotation) =>
        float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(rotation);

    private void OnObjectCreated(NetworkObjectInfo obj)
    {
        if (CurrentRoom is null) return;
        ObjectCreated?.Invoke(new NetworkObject(new NetworkIdentity(obj.Id), obj.Template, new Vector2(obj.X, obj.Y), obj.Rotation));
    }

    private void OnMoved(TransformUpdate update, double arrived)
    {
        if (CurrentRoom is null) return;
        if (!copies.TryGetValue(update.Id, out var buffer)) copies[update.Id] = buffer = new TransformBuffer();
        buffer.Add(update.Time, arrived, new Vector2(update.X, update.Y), update.Rotation);
    }

    private void FlushTransforms()
    {
        if (connection is not { } link) return;
        foreach (var update in outgoing.TakeDue())
            if (lane is not { } open || !open.Send(update)) _ = SendQuietly(link, update);
    }

    // ---- the move lane ----

    /// <summary>Whether moves go over the move lane now (rather than the hub connection).</summary>
    internal bool MovesOverLane => lane is not null;

    /// <summary>
    /// Opens the move lane for the room just entered. Until it is open, and for good if the server has
    /// none or it fails, moves go over the hub connection as they always could.
    /// </summary>
    private void OpenLane(RoomInfo room)
    {
        if (connection is not { } link || serverAddress is not { } server) return;
        var mine = ++laneAttempt;
        _ = Task.Run(async () =>
        {
            var (opened, problem) = await MoveLaneLink.OpenAsync(link, server, room.LocalActor, ReceivedOnLane);
            reports.Post(() =>
            {
                if (mine != laneAttempt || connection != link || CurrentRoom?.Name != room.Name)
                {
                    if (opened is not null) _ = opened.DisposeAsync();
                    return;
                }
                if (opened is null)
                {
                    LaneProblem(problem);
                    return;
                }
                lane = opened;
                _ = WatchLane(opened);
            });
        });
    }

    private async Task WatchLane(MoveLaneLink opened)
    {
        var why = await opened.Ended;
        reports.Post(() =>
        {
            if (lane != opened) return; // closed on purpose
            lane = null;
            LaneProblem(why);
            _ = opened.DisposeAsync();
        });
    }

    private void CloseLane()
    {
        laneAttempt++;
        if (lane is not { } open) return;
        lane = null;
        _ = open.DisposeAsync();
    }

    private void LaneProblem(string why)
    {
        if (laneProblemLogged) return;
        laneProblemLogged = true;
        Log.Write($"rooms: moves go over the hub connection instead of a move lane: {why}");
    }

    private void ReceivedOnLane(MoveFrame move)
    {
        var arrived = Now; // stamped on arrival, not when the frame gets to it
        reports.PostRoomEvent(() => OnMoved(move.ToUpdate(), arrived));
    }

    private static async Task SendQuietly(HubConnection link, TransformUpdate update)
    {
        try
        {
            await link.SendAsync("Move", update);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or TaskCanceledException)
        {
            // The connection is going; its Closed report says so.
        }
    }

    // ---- remote calls ----

    public bool RemoteCall(NetworkIdentity identity, string method, bool keepForLaterArrivals, params object?[] arguments)
    {
        // A link whose socket has just died is no longer connected, though its report of that may still be on its way:
        // a call made then would be lost, while a false here lets the caller keep it for the way back.
        if (connection is not { State: HubConnectionState.Connected } link || CurrentRoom is null) return false;
        string json;
        try
        {
            json = JsonSerializer.Serialize(arguments);
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or JsonException)
        {
            Log.Write($"rooms: the arguments of \"{method}\" cannot be sent: {e.Message}");
            return false;
        }
        var request = new RemoteCallRequest(identity.Value, method, json, keepForLaterArrivals);
        Request(link, "Call", request, RefusalOnly);
        return true;
    }

    private void OnRemoteCall(RemoteCallEvent call)
    {
        if (CurrentRoom is null) return;
        if (!options.Methods.Contains(call.Method))
        {
            Log.Write($"rooms: ignoring a call of an unregistered method \"{call.Method}\"");
            return;
        }
        RemoteCallReceived?.Invoke(new RemoteCall(new NetworkIdentity(call.ViewId), call.Method, call.Sender, ParseArguments(call.Arguments)));
    }

    private static IReadOnlyList<JsonElement> ParseArguments(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Array ? doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToArray() : [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    // ---- remote configuration ----

    public void FetchConfiguration()
    {
        var address = options.Settings.AddressFor(region);
        _ = Task.Run(async () =>
        {
            var values = await configuration.FetchAsync(address);
            reports.Post(() =>
            {
                if (values is not null) configuration.Values = values;
                ConfigurationFetched?.Invoke();
            });
        });
    }

    public string GetConfigString(string key, string defaultValue) => configuration.Values.GetValueOrDefault(key, defaultValue);

    // ---- pump ----

    /// <summary>
    /// While true, reports wait in their queue (tests use it to act while an answer is known to be on its
    /// way, whatever the machine's load). Nothing is lost: the next dispatch after it is cleared runs them.
    /// </summary>
    internal bool HoldReports { get; set; }

    public void DispatchPending()
    {
        if (!HoldReports) reports.Drain();
        FlushTransforms();
    }

    private double Now => options.Clock.GetTimestamp() / (double)options.Clock.TimestampFrequency;

    private void RefusalOnly(OperationReply reply)
    {
        if (!reply.Succeeded) RequestRefused?.Invoke(reply.Code, reply.Message);
    }

    /// <summary>
    /// Invokes a hub method and reports its reply on the main thread; a failed invocation becomes a reply
    /// with its message. Started on the calling thread, so requests leave in the order the game made them.
    /// </summary>
    private void Request(HubConnection link, string method, object? argument, Action<OperationReply> then) =>
        _ = RequestAsync(link, method, argument, then);

    private async Task RequestAsync(HubConnection link, string method, object? argument, Action<OperationReply> then)
    {
        OperationReply reply;
        var tries = 0;
        while (true)
        {
            try
            {
                reply = argument is null
                    ? await link.InvokeAsync<OperationReply>(method)
                    : await link.InvokeAsync<OperationReply>(method, argument);
            }
            catch (Exception e) // the network boundary: whatever went wrong becomes a report, never a crash
            {
                reply = new OperationReply(RoomErrors.ServerError, e.Message);
            }
            // The room service is changing over (a server lost or joining): the same request goes again shortly.
            if (!RoomErrors.IsRetryable(reply.Code) || tries >= retryDelays.Length) break;
            await Task.Delay(retryDelays[tries++]);
        }
        reports.Post(() => then(reply));
    }

    public async ValueTask DisposeAsync()
    {
        attempt++;
        if (lane is { } open)
        {
            lane = null;
            await open.DisposeAsync();
        }
        if (connection is { } link)
        {
            connection = null;
            await link.DisposeAsync();
        }
        if (options.LocalServer is { } local) await local.DisposeAsync();
    }
}
