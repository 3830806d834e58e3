using System.Net.WebSockets;
using Swishmark.Rooms.Connections;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Lanes;

/// <summary>
/// One member's open move lane, the sending half: its <see cref="LaneQueue"/> and the sender loop that
/// alone writes to the lane's socket. Like the member's outbox, a lane that does not keep up (its queue
/// full, or one send slower than the stall limit) is reported once through <paramref name="dropped"/>.
/// Closing it sends the close frame with its reason after whatever send is under way.
/// </summary>
public sealed class MemberLane
{
    /// <summary>How long a closed lane waits for the client's answering close before cutting the socket.</summary>
    private static readonly TimeSpan closeGrace = TimeSpan.FromSeconds(2);

    private readonly WebSocket socket;
    private readonly LaneQueue queue;
    private readonly TimeSpan stallLimit;
    private readonly Action<DeliveryFailure> dropped;
    private readonly byte[] outgoing = new byte[MoveFrame.Size];
    private WebSocketCloseStatus closeStatus = WebSocketCloseStatus.NormalClosure;
    private string closeReason = "";
    private int closing;
    private int failed;

    public MemberLane(WebSocket socket, long seatNumber, int capacity, TimeSpan stallLimit, Action<DeliveryFailure> dropped)
    {
        this.socket = socket;
        this.stallLimit = stallLimit;
        this.dropped = dropped;
        SeatNumber = seatNumber;
        queue = new LaneQueue(capacity);
        Sender = Task.Run(SendAsync);
    }

    /// <summary>The seat of its member's that the lane was opened for.</summary>
    public long SeatNumber { get; }

    /// <summary>The sender's loop; ends once the lane is closed (its close frame sent) or its socket failed.</summary>
    public Task Sender { get; }

    public int Depth => queue.Depth;

    public bool IsClosed => Volatile.Read(ref closing) != 0;

    /// <summary>
    /// Hands a move to the lane without waiting. False only when the lane is closed, so the caller sends
    /// the move another way; a full lane drops its member and swallows the move.
    /// </summary>
    public bool Post(in MoveFrame move)
    {
        switch (queue.Post(move))
        {
            case LanePost.Queued: return true;
            case LanePost.Full:
                Fail(DeliveryFailure.QueueOverflow);
                return true;
            default: return false;
        }
    }

    /// <summary>Ends the lane with a close frame saying why; the first reason given is the one sent.</summary>
    public void Close(WebSocketCloseStatus status, string reason)
    {
        if (Interlocked.Exchange(ref closing, 1) != 0) return;
        (closeStatus, closeReason) = (status, reason);
        queue.Close();
    }

    private async Task SendAsync()
    {
        try
        {
            while (queue.Take(out var move, out var wait) is var next && next != LaneTake.Closed)
            {
                if (next == LaneTake.Wait)
                {
                    await wait.ConfigureAwait(false);
                    continue;
                }
                move.Write(outgoing);
                var send = socket.SendAsync(outgoing.AsMemory(), WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);
                if (send.IsCompleted) send.GetAwaiter().GetResult();
                else await send.AsTask().WaitAsync(stallLimit).ConfigureAwait(false);
            }
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(closeStatus, closeReason, CancellationToken.None).WaitAsync(stallLimit).ConfigureAwait(false);
            // The reading side ends on the client's answering close; one that never answers is cut off.
            _ = Task.Delay(closeGrace).ContinueWith(_ => socket.Abort(), TaskScheduler.Default);
        }
        catch (TimeoutException)
        {
            Fail(DeliveryFailure.SendStalled);
            socket.Abort();
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The socket is going under the sender: the reading side sees it too and ends the lane.
            Close(WebSocketCloseStatus.EndpointUnavailable, "");
            socket.Abort();
        }
    }

    private void Fail(DeliveryFailure failure)
    {
        if (Interlocked.Exchange(ref failed, 1) != 0) return;
        Close(WebSocketCloseStatus.PolicyViolation, failure == DeliveryFailure.QueueOverflow ? "Dropped: moves were read too slowly." : "Dropped: a move took too long to send.");
        dropped(failure);
    }
}
