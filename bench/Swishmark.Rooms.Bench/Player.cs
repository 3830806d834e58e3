using System.Diagnostics;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Bench;

/// <summary>
/// One bench client. The room's creator sends its ball's position at the set rate, stamped with its
/// clock; the other player answers each at once with its own ball's position carrying the same stamp,
/// so both send at the rate and the creator measures the round trip through the server twice. With
/// <paramref name="lane"/> the moves go both ways over the move lane, as the game's do; over the hub otherwise.
/// </summary>
public sealed class Player(HubConnection hub, Uri server, bool creator, bool lane, Measurements measurements) : IBenchPlayer
{
    private readonly int ownBall = (creator ? 1 : 2) * RoomProtocol.IdentitiesPerActor + 1;
    private readonly byte[] outgoing = new byte[MoveFrame.Size];
    private ClientWebSocket? socket;
    private Task? reading;

    public static async Task<Player> ConnectAsync(Uri server, string protocol, bool creator, bool lane, Measurements measurements)
    {
        var builder = new HubConnectionBuilder()
            .WithUrl(new Uri(server, RoomProtocol.HubPath), o =>
            {
                o.Transports = HttpTransportType.WebSockets;
                o.SkipNegotiation = true;
                if (ClientSockets.Local is not null)
                    o.WebSocketFactory = async (context, cancellation) =>
                    {
                        var socket = new ClientWebSocket();
                        await ClientSockets.ConnectAsync(socket, context.Uri, cancellation);
                        return socket;
                    };
            })
            // As the game's: with the moves on the lane the hub connection is quiet, and the server's
            // client time-out (15 s) must not catch it between keep-alives.
            .WithKeepAliveInterval(TimeSpan.FromSeconds(5));
        var hub = (protocol == "json" ? builder.AddJsonProtocol(o => RoomJson.Use(o.PayloadSerializerOptions)) : builder.AddMessagePackProtocol()).Build();
        var player = new Player(hub, server, creator, lane, measurements);
        hub.On<TransformUpdate>(RoomProtocol.MovedMethod, player.OnMoved);
        hub.On<Refusal>(RoomProtocol.RefusedMethod, r => measurements.Refused());
        await hub.StartAsync();
        var hello = await hub.InvokeAsync<HelloReply>("Hello", new HelloRequest(RoomProtocol.Version, "", Guid.NewGuid().ToString("N")));
        if (hello.Code != 0) throw new InvalidOperationException(hello.Message);
        return player;
    }

    public async Task EnterAsync(string room)
    {
        var reply = creator
            ? await hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(room, new RoomOptions(false, 2, 45000, 0)))
            : await hub.InvokeAsync<RoomReply>("JoinRoom", new JoinRoomRequest(room));
        if (reply.Code != 0) throw new InvalidOperationException($"{room}: {reply.Message}");
        // The server relays moves only of objects their sender created in the room.
        var created = await hub.InvokeAsync<OperationReply>("Instantiate", new InstantiateRequest(ownBall, creator ? "flexibleBall0" : "flexibleBall1", 0, 0, 0));
        if (created.Code != 0) throw new InvalidOperationException($"{room}: {created.Message}");
        if (lane) await OpenLaneAsync(room, reply.Room!.LocalActor);
    }

    private async Task OpenLaneAsync(string room, int actor)
    {
        var ticket = await hub.InvokeAsync<MoveLaneReply>(LaneProtocol.OpenMethod);
        if (ticket.Code != 0) throw new InvalidOperationException($"{room}: no move lane: {ticket.Message}");
        socket = new ClientWebSocket();
        await ClientSockets.ConnectAsync(socket, new UriBuilder(server) { Scheme = "ws", Path = ticket.Path }.Uri, CancellationToken.None);
        await socket.SendAsync(LaneHello.Write(ticket.Ticket, actor)!, WebSocketMessageType.Binary, true, CancellationToken.None);
        reading = ReadLaneAsync(socket);
    }

    private async Task ReadLaneAsync(ClientWebSocket lane)
    {
        var incoming = new byte[64];
        try
        {
            while (true)
            {
                var received = await lane.ReceiveAsync(incoming.AsMemory(), CancellationToken.None);
                if (received.MessageType == WebSocketMessageType.Close) return;
                if (MoveFrame.TryRead(incoming.AsSpan(0, received.Count), out var move)) await OnMoved(move.ToUpdate());
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
    }

    /// <summary>The creator's regular update.</summary>
    public Task SendPositionAsync() => Send(Seconds());

    /// <summary>The clock moves are stamped with, in seconds, like the game's.</summary>
    private static double Seconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private Task OnMoved(TransformUpdate update)
    {
        measurements.Received();
        if (!creator) return Send(update.Time);
        measurements.RoundTrip(TimeSpan.FromSeconds(Seconds() - update.Time));
        return Task.CompletedTask;
    }

    private async Task Send(double stamp)
    {
        try
        {
            if (socket is null) await hub.SendAsync("Move", new TransformUpdate(ownBall, 1.5f, 2.5f, 0.25f, stamp));
            else
            {
                new MoveFrame(ownBall, 1.5f, 2.5f, 0.25f, stamp).Write(outgoing);
                await socket.SendAsync(outgoing.AsMemory(), WebSocketMessageType.Binary, true, CancellationToken.None);
            }
            measurements.Sent();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or WebSocketException)
        {
            measurements.Failed();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (socket is not null) await SocketClose.Quietly(socket, reading);
        await hub.DisposeAsync();
    }
}
