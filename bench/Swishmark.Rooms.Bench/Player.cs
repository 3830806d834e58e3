using System.Diagnostics;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Bench;

/// <summary>
/// One bench client. The room's creator sends its ball's position at the set rate, stamped with its
/// clock; the other player answers each at once with its own ball's position carrying the same stamp,
/// so both send at the rate and the creator measures the round trip through the server twice.
/// </summary>
public sealed class Player(HubConnection hub, bool creator, Measurements measurements) : IAsyncDisposable
{
    private readonly int ownBall = (creator ? 1 : 2) * RoomProtocol.IdentitiesPerActor + 1;

    public static async Task<Player> ConnectAsync(Uri server, string protocol, bool creator, Measurements measurements)
    {
        var builder = new HubConnectionBuilder()
            .WithUrl(new Uri(server, RoomProtocol.HubPath), o => { o.Transports = HttpTransportType.WebSockets; o.SkipNegotiation = true; });
        var hub = (protocol == "json" ? builder.AddJsonProtocol(o => RoomJson.Use(o.PayloadSerializerOptions)) : builder.AddMessagePackProtocol()).Build();
        var player = new Player(hub, creator, measurements);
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
            await hub.SendAsync("Move", new TransformUpdate(ownBall, 1.5f, 2.5f, 0.25f, stamp));
            measurements.Sent();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            measurements.Failed();
        }
    }

    public ValueTask DisposeAsync() => hub.DisposeAsync();
}
