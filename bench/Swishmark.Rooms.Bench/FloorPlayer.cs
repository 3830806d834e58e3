using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.WebSockets;
using Microsoft.AspNetCore.SignalR.Protocol;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Bench;

/// <summary>
/// A client of the floor relay, sending what a <see cref="Player"/> sends: frames of the size of the game's
/// move (a lane's frame, or the hub's message over MessagePack), at the same rate, the creator's answered
/// at once by the other player.
/// </summary>
public sealed class FloorPlayer(Uri server, bool creator, int frameBytes, Measurements measurements) : IBenchPlayer
{
    /// <summary>The size of one move on the lane, or over the hub.</summary>
    public static int FrameBytes(bool lane) => lane ? MoveFrame.Size : MoveBytes;

    /// <summary>The bytes of one move as the game sends it.</summary>
    public static readonly int MoveBytes = new MessagePackHubProtocol()
        .GetMessageBytes(new InvocationMessage("Move", [new TransformUpdate(RoomProtocol.IdentitiesPerActor + 1, 1.5f, 2.5f, 0.25f, 12345.678)])).Length;

    private readonly ClientWebSocket socket = new();
    private readonly byte[] outgoing = new byte[frameBytes];
    private Task? reading;

    public async Task EnterAsync(string room)
    {
        var address = new UriBuilder(server) { Scheme = "ws", Path = FloorRelay.RelayPath, Query = "room=" + room }.Uri;
        await ClientSockets.ConnectAsync(socket, address, CancellationToken.None);
        reading = ReadAsync();
    }

    public Task SendPositionAsync() => Send(Seconds());

    private static double Seconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private async Task ReadAsync()
    {
        var incoming = new byte[4096];
        try
        {
            while (true)
            {
                var received = await socket.ReceiveAsync(incoming.AsMemory(), CancellationToken.None);
                if (received.MessageType == WebSocketMessageType.Close) return;
                if (!received.EndOfMessage) continue;
                measurements.Received();
                var stamp = BinaryPrimitives.ReadDoubleLittleEndian(incoming);
                if (!creator) await Send(stamp);
                else measurements.RoundTrip(TimeSpan.FromSeconds(Seconds() - stamp));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
    }

    private async Task Send(double stamp)
    {
        try
        {
            BinaryPrimitives.WriteDoubleLittleEndian(outgoing, stamp);
            await socket.SendAsync(outgoing, WebSocketMessageType.Binary, true, CancellationToken.None);
            measurements.Sent();
        }
        catch (Exception e) when (e is WebSocketException or InvalidOperationException or IOException)
        {
            measurements.Failed();
        }
    }

    public async ValueTask DisposeAsync() => await SocketClose.Quietly(socket, reading);
}

/// <summary>What a worker drives: a client of the room server or of the floor relay.</summary>
public interface IBenchPlayer : IAsyncDisposable
{
    Task EnterAsync(string room);
    Task SendPositionAsync();
}
