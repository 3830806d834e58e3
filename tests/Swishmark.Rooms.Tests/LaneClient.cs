using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>A move lane spoken by hand: what the game's lane does, or what a modified game could send instead.</summary>
public sealed class LaneClient : IAsyncDisposable
{
    private readonly ClientWebSocket socket = new();
    private readonly ConcurrentQueue<MoveFrame> received = new();
    private readonly TaskCompletionSource<(WebSocketCloseStatus? Status, string? Reason)> closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task? reading;

    /// <summary>Asks the hub for a ticket and opens a lane with it as <paramref name="actor"/>.</summary>
    public static async Task<LaneClient> Open(Uri server, RawClient member, int actor) =>
        await OpenWith(server, LaneHello.Write(await Ticket(member), actor)!);

    public static async Task<string> Ticket(RawClient member)
    {
        var reply = await member.Hub.InvokeAsync<MoveLaneReply>(LaneProtocol.OpenMethod);
        Assert.Equal(0, reply.Code);
        Assert.Equal(LaneProtocol.Path, reply.Path);
        return reply.Ticket;
    }

    /// <summary>Opens the lane's socket and sends <paramref name="hello"/> as its first frame, whatever it holds.</summary>
    public static async Task<LaneClient> OpenWith(Uri server, byte[] hello)
    {
        var lane = new LaneClient();
        await lane.socket.ConnectAsync(new UriBuilder(server) { Scheme = "ws", Path = LaneProtocol.Path }.Uri, CancellationToken.None);
        await lane.socket.SendAsync(hello, WebSocketMessageType.Binary, true, CancellationToken.None);
        lane.reading = lane.ReadAsync();
        return lane;
    }

    public Task Send(MoveFrame move)
    {
        var bytes = new byte[MoveFrame.Size];
        move.Write(bytes);
        return SendRaw(bytes, WebSocketMessageType.Binary);
    }

    public async Task SendRaw(byte[] bytes, WebSocketMessageType type)
    {
        try
        {
            await socket.SendAsync(bytes, type, true, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or IOException)
        {
            // Closed under it: what the test looks at is the close.
        }
    }

    /// <summary>The first <paramref name="count"/> moves received, in order of arrival.</summary>
    public async Task<MoveFrame[]> Received(int count)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (received.Count < count)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"only {received.Count} of {count} moves came over the lane");
            await Task.Delay(10);
        }
        return received.Take(count).ToArray();
    }

    public int ReceivedCount => received.Count;

    public void Forget() => received.Clear();

    /// <summary>How the server closed the lane.</summary>
    public Task<(WebSocketCloseStatus? Status, string? Reason)> Closed => closed.Task.WaitAsync(TimeSpan.FromSeconds(20));

    public bool IsOpen => socket.State == WebSocketState.Open && !closed.Task.IsCompleted;

    private async Task ReadAsync()
    {
        var buffer = new byte[256];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close) break;
                Assert.True(MoveFrame.TryRead(buffer.AsSpan(0, result.Count), out var move), $"the server sent a frame of {result.Count} bytes");
                received.Enqueue(move);
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
        }
        closed.TrySetResult((socket.CloseStatus, socket.CloseStatusDescription));
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", new CancellationTokenSource(2000).Token);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
        }
        socket.Abort();
        if (reading is not null) await reading;
        socket.Dispose();
    }
}

/// <summary>
/// A lane opened by hand on a socket with a tiny receive buffer that then never reads: the lane of a
/// phone on a bad network, or of a script that wants the server to hold its moves.
/// </summary>
public sealed class StalledLane : IDisposable
{
    private readonly Socket socket;

    private StalledLane(Socket socket) => this.socket = socket;

    public static async Task<StalledLane> Open(Uri server, byte[] hello)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 2048, NoDelay = true };
        await socket.ConnectAsync("127.0.0.1", server.Port);
        var stream = new NetworkStream(socket, ownsSocket: false);
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"GET {LaneProtocol.Path} HTTP/1.1\r\nHost: 127.0.0.1:{server.Port}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
            $"Sec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n\r\n"));
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            Assert.Equal(1, await stream.ReadAsync(one));
            head.Append((char)one[0]);
        }
        Assert.StartsWith("HTTP/1.1 101", head.ToString());
        // A client's frame is masked: the binary hello, with a mask of its own.
        var mask = RandomNumberGenerator.GetBytes(4);
        var frame = new byte[2 + 4 + hello.Length];
        frame[0] = 0x82;
        frame[1] = (byte)(0x80 | hello.Length);
        mask.CopyTo(frame, 2);
        for (var i = 0; i < hello.Length; i++) frame[6 + i] = (byte)(hello[i] ^ mask[i % 4]);
        await stream.WriteAsync(frame);
        return new StalledLane(socket);
    }

    public void Dispose() => socket.Dispose();
}
