using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Rooms;

/// <summary>
/// This device's move lane: a WebSocket beside the hub connection that carries only moves, as fixed
/// binary frames, both ways. Opened with a ticket the hub hands out once the device has a seat; moves
/// to send wait in a small queue drained by one sender (a socket takes one send at a time), and moves
/// received are handed to <c>received</c> on the socket's thread. <see cref="Ended"/> completes once the
/// lane is over, for whatever reason, with the reason.
/// </summary>
internal sealed class MoveLaneLink : IAsyncDisposable
{
    private readonly ClientWebSocket socket = new();
    private readonly Channel<MoveFrame> outgoing = Channel.CreateBounded<MoveFrame>(new BoundedChannelOptions(64)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.DropOldest, // the newest position is what matters
    });
    private readonly Action<MoveFrame> received;
    private readonly TaskCompletionSource<string> ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task? sending;
    private Task? reading;

    private MoveLaneLink(Action<MoveFrame> received) => this.received = received;

    /// <summary>Completes with why the lane ended ("" when this side closed it).</summary>
    public Task<string> Ended => ended.Task;

    /// <summary>
    /// Asks the hub for a ticket and opens the lane with it. Null with the reason when the server offers
    /// no lane (an older server has no such hub method) or the lane cannot be opened.
    /// </summary>
    public static async Task<(MoveLaneLink? Lane, string Problem)> OpenAsync(HubConnection hub, Uri server, int actor, Action<MoveFrame> received)
    {
        MoveLaneReply reply;
        try
        {
            reply = await hub.InvokeAsync<MoveLaneReply>(LaneProtocol.OpenMethod);
        }
        catch (HubException e)
        {
            return (null, $"the server offers no move lane ({e.Message})");
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or TaskCanceledException)
        {
            return (null, $"the hub connection is going ({e.Message})");
        }
        if (reply.Code != 0) return (null, reply.Message);
        if (LaneHello.Write(reply.Ticket, actor) is not { } hello) return (null, "the server's lane ticket is not one");
        var lane = new MoveLaneLink(received);
        try
        {
            var address = new UriBuilder(server) { Scheme = server.Scheme == "https" ? "wss" : "ws", Path = reply.Path }.Uri;
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await lane.socket.ConnectAsync(address, limit.Token);
            await lane.socket.SendAsync(hello, WebSocketMessageType.Binary, true, limit.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or UriFormatException)
        {
            lane.socket.Dispose();
            return (null, $"the move lane could not be opened ({e.Message})");
        }
        lane.sending = lane.SendAsync();
        lane.reading = lane.ReadAsync();
        return (lane, "");
    }

    /// <summary>Queues a move without waiting; false once the lane has ended.</summary>
    public bool Send(TransformUpdate update) => !ended.Task.IsCompleted && outgoing.Writer.TryWrite(MoveFrame.Of(update));

    private async Task SendAsync()
    {
        var frame = new byte[MoveFrame.Size];
        try
        {
            await foreach (var move in outgoing.Reader.ReadAllAsync())
            {
                move.Write(frame);
                await socket.SendAsync(frame.AsMemory(), WebSocketMessageType.Binary, true, CancellationToken.None);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            End($"the move lane failed ({e.Message})");
        }
    }

    private async Task ReadAsync()
    {
        var incoming = new byte[64];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(incoming.AsMemory(), CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    End(socket.CloseStatusDescription is { Length: > 0 } why ? why : "the server closed the move lane");
                    return;
                }
                // The server sends only whole frames; anything else is skipped rather than trusted.
                if (result.EndOfMessage && MoveFrame.TryRead(incoming.AsSpan(0, result.Count), out var move)) received(move);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            End($"the move lane was lost ({e.Message})");
        }
    }

    private void End(string why)
    {
        ended.TrySetResult(why);
        outgoing.Writer.TryComplete();
    }

    public async ValueTask DisposeAsync()
    {
        End("");
        try
        {
            if (sending is not null) await sending;
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", limit.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
        socket.Abort();
        if (reading is not null) await reading;
        socket.Dispose();
    }
}
