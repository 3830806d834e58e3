using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Swishmark.Engine;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Rooms;

// Connecting to the room server (starting the game's own on this machine when none answers), the hub
// connection's handlers, and its end.
public sealed partial class RoomClient
{
    private bool leavingOnPurpose;
    private string region = "";
    private string serverRegion = ""; // the region the server put this connection in ("" asks for its default)
    private Uri? serverAddress;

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
}
