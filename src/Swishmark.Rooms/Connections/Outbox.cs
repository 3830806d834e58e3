using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;

namespace Swishmark.Rooms.Connections;

/// <summary>One message on its way to a client: the client method, what it receives, and about how many bytes that takes.</summary>
public readonly record struct OutgoingMessage(string Method, object Payload, int Size);

/// <summary>Why a member's delivery gave up on it.</summary>
public enum DeliveryFailure { QueueOverflow, SendStalled }

/// <summary>
/// One connection's outgoing messages: a queue bounded both in messages and in bytes, drained by a sender of
/// its own, so whoever hands it a message never waits for this client's socket. A client that does not keep
/// up (its queue fills, or one send takes longer than the stall limit) is reported once through
/// <paramref name="dropped"/>, and everything queued for it afterwards is thrown away. A message larger than
/// the byte bound on its own still goes when nothing else waits.
/// </summary>
public sealed class Outbox
{
    private readonly Channel<OutgoingMessage> queue;
    private readonly IClientProxy client;
    private readonly TimeSpan stallLimit;
    private readonly Action<DeliveryFailure> dropped;
    // The one message being sent. Sends go one at a time and each is over (written out) before the next
    // begins, so one array serves them all rather than a new one per message.
    private readonly object?[] arguments = new object?[1];
    private readonly int byteCapacity;
    private int queuedBytes;
    private int failed;
    private int closed;

    public Outbox(IClientProxy client, int capacity, int byteCapacity, TimeSpan stallLimit, Action<DeliveryFailure> dropped)
    {
        this.client = client;
        this.byteCapacity = byteCapacity;
        this.stallLimit = stallLimit;
        this.dropped = dropped;
        // Wait mode makes TryWrite refuse when full (the overflow we act on) instead of dropping silently.
        queue = Channel.CreateBounded<OutgoingMessage>(new BoundedChannelOptions(capacity)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        Sender = Task.Run(DrainAsync);
    }

    /// <summary>The sender's loop; ends when the outbox is closed or its client dropped.</summary>
    public Task Sender { get; }

    /// <summary>Messages waiting to be sent.</summary>
    public int Depth => queue.Reader.Count;

    /// <summary>About how many bytes the waiting messages take.</summary>
    public int QueuedBytes => Volatile.Read(ref queuedBytes);

    public bool HasFailed => Volatile.Read(ref failed) != 0;

    /// <summary>Queues a message without waiting; false when the client is gone or was just dropped for falling behind.</summary>
    public bool Post(string method, object payload)
    {
        var size = OutgoingSize.Of(payload);
        var held = Interlocked.Add(ref queuedBytes, size);
        if ((held <= byteCapacity || held == size) && queue.Writer.TryWrite(new OutgoingMessage(method, payload, size))) return true;
        Interlocked.Add(ref queuedBytes, -size);
        if (Volatile.Read(ref closed) != 0) return false;
        Fail(DeliveryFailure.QueueOverflow);
        return false;
    }

    /// <summary>No more messages: the connection has ended.</summary>
    public void Close()
    {
        Volatile.Write(ref closed, 1);
        queue.Writer.TryComplete();
    }

    private async Task DrainAsync()
    {
        var reader = queue.Reader;
        try
        {
            while (await reader.WaitToReadAsync())
            {
                while (reader.TryRead(out var message))
                {
                    Interlocked.Add(ref queuedBytes, -message.Size);
                    arguments[0] = message.Payload;
                    var send = client.SendCoreAsync(message.Method, arguments);
                    if (!send.IsCompleted) await send.WaitAsync(stallLimit);
                    else await send;
                    arguments[0] = null;
                }
            }
        }
        catch (TimeoutException)
        {
            Fail(DeliveryFailure.SendStalled);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
        {
            // The connection is closing under the sender: its own disconnection does the rest.
        }
        Close();
        while (reader.TryRead(out _)) { } // let go of what can no longer be sent
    }

    private void Fail(DeliveryFailure failure)
    {
        if (Interlocked.Exchange(ref failed, 1) != 0) return;
        Close();
        dropped(failure);
    }
}
