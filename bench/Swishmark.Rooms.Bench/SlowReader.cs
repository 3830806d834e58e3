using System.Buffers.Binary;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Bench;

/// <summary>
/// The adversary of the slow-reader run: a room whose partners each send the allowed twenty kept-size
/// calls a second, and a member with a tiny receive buffer that joins it and never reads again (while
/// it keeps sending keep-alives, so it is never timed out). Each time the server drops it, it comes back
/// on a new connection and does it again, for as long as the run lasts.
/// </summary>
public sealed class SlowReader(Uri server, int partners) : IAsyncDisposable
{
    private const string Room = "SLOWREADER";
    private readonly CancellationTokenSource stop = new();
    private readonly List<HubConnection> partnerHubs = new();
    private Task? loops;
    private int drops;

    /// <summary>How many times the server has dropped the reader so far.</summary>
    public int Drops => Volatile.Read(ref drops);

    public async Task StartAsync()
    {
        for (var i = 0; i < partners; i++)
        {
            var hub = new HubConnectionBuilder()
                .WithUrl(new Uri(server, RoomProtocol.HubPath), o => { o.Transports = HttpTransportType.WebSockets; o.SkipNegotiation = true; })
                .AddMessagePackProtocol().Build();
            await hub.StartAsync();
            await hub.InvokeAsync<HelloReply>("Hello", new HelloRequest(RoomProtocol.Version, "", "partner" + i));
            var reply = i == 0
                ? await hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(Room, new RoomOptions(false, 16, 0, 60_000)))
                : await hub.InvokeAsync<RoomReply>("JoinRoom", new JoinRoomRequest(Room));
            if (reply.Code != 0) throw new InvalidOperationException($"the slow reader's partner could not enter its room: {reply.Message}");
            partnerHubs.Add(hub);
        }
        loops = Task.WhenAll(partnerHubs.Select(SendCallsAsync).Append(ReadNothingAsync()));
    }

    private async Task SendCallsAsync(HubConnection hub)
    {
        var kept = "[\"" + new string('x', 4000) + "\"]"; // as large as a kept call may be
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(50));
        try
        {
            while (await timer.WaitForNextTickAsync(stop.Token))
                await hub.InvokeAsync<OperationReply>("Call", new RemoteCallRequest(1, "otherPlayerScored", kept, false), stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or InvalidOperationException or IOException)
        {
        }
    }

    private async Task ReadNothingAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await StallOnceAsync();
                Interlocked.Increment(ref drops);
            }
            catch (Exception e) when (e is IOException or SocketException or InvalidOperationException)
            {
                Interlocked.Increment(ref drops);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>Joins on a fresh connection and stops reading; returns when the server has closed it.</summary>
    private async Task StallOnceAsync()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 2048, NoDelay = true };
        await socket.ConnectAsync("127.0.0.1", server.Port, stop.Token);
        await using var stream = new NetworkStream(socket);
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {RoomProtocol.HubPath} HTTP/1.1\r\nHost: 127.0.0.1:{server.Port}\r\n" +
            $"Upgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n\r\n"), stop.Token);
        await SkipHttpHead(stream);
        await Send(stream, "{\"protocol\":\"json\",\"version\":1}\u001e");
        await Send(stream, "{\"type\":1,\"invocationId\":\"1\",\"target\":\"Hello\",\"arguments\":[{\"protocolVersion\":" + RoomProtocol.Version +
                           ",\"region\":\"\",\"userId\":\"slow" + Guid.NewGuid().ToString("N") + "\"}]}\u001e");
        await Send(stream, "{\"type\":1,\"invocationId\":\"2\",\"target\":\"JoinRoom\",\"arguments\":[{\"name\":\"" + Room + "\"}]}\u001e");
        // From here on nothing is read: only keep-alives go out, until the server closes the connection.
        while (true)
        {
            await Task.Delay(500, stop.Token);
            await Send(stream, "{\"type\":6}\u001e");
        }
    }

    private async Task SkipHttpHead(NetworkStream stream)
    {
        var tail = 0u;
        var one = new byte[1];
        while (tail != 0x0d0a0d0a)
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) throw new IOException("closed during the upgrade");
            tail = (tail << 8) | one[0];
        }
    }

    private async Task Send(NetworkStream stream, string text)
    {
        var payload = Encoding.UTF8.GetBytes(text);
        var frame = new byte[payload.Length + (payload.Length < 126 ? 6 : 8)];
        frame[0] = 0x81;
        var at = 2;
        if (payload.Length < 126) frame[1] = (byte)(0x80 | payload.Length);
        else
        {
            frame[1] = 0x80 | 126;
            BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(2), (ushort)payload.Length);
            at = 4;
        }
        RandomNumberGenerator.Fill(frame.AsSpan(at, 4));
        for (var i = 0; i < payload.Length; i++) frame[at + 4 + i] = (byte)(payload[i] ^ frame[at + i % 4]);
        await stream.WriteAsync(frame, stop.Token);
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        if (loops is not null) await loops;
        foreach (var hub in partnerHubs) await hub.DisposeAsync();
    }
}
