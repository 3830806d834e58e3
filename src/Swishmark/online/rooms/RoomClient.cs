using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Rooms;

/// <summary>
/// The room service over SignalR. Everything the server says is queued on SignalR's threads and acted on
/// in <see cref="DispatchPending"/>; the client's state changes only there and in the operations, so the
/// game reads it on its main thread without locks. This part holds the state every part shares, the pump
/// and the requests; the others, one job each: the connection, the rooms and their scene, the objects and
/// calls the members share, the move lane, quick match, and the remote configuration.
/// </summary>
public sealed partial class RoomClient(RoomClientOptions options) : IRoomService, IAsyncDisposable
{
    private enum Phase { Offline, Connecting, Online }

    private readonly ReportQueue reports = new();
    private HubConnection? connection;
    private Phase phase;
    private int attempt; // each connect and disconnect starts a new one; answers to an older one are dropped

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
