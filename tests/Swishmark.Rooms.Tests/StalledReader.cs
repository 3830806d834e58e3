using System.Buffers.Binary;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>
/// A client with a tiny receive buffer that joins a room and then stops reading, while it keeps sending
/// keep-alives so the server never times it out: the slow phone on a bad network, or a script that
/// wants the server to hold its messages. Speaks WebSocket and the hub's JSON protocol by hand, since
/// a real client library always reads.
/// </summary>
public sealed class StalledReader : IAsyncDisposable
{
    private const char RecordSeparator = '\u001e';
    private readonly Socket socket;
    private readonly NetworkStream stream;
    private readonly CancellationTokenSource stop = new();
    private int invocation;
    private Task? keepAlive;

    private StalledReader(Socket socket)
    {
        this.socket = socket;
        stream = new NetworkStream(socket, ownsSocket: false);
    }

    /// <summary>Whether the server has closed the connection (seen by the keep-alives failing).</summary>
    public bool Dropped { get; private set; }

    public static async Task<StalledReader> Connect(Uri server)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 2048, NoDelay = true };
        await socket.ConnectAsync("127.0.0.1", server.Port);
        var client = new StalledReader(socket);
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        await client.stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"GET {RoomProtocol.HubPath} HTTP/1.1\r\nHost: 127.0.0.1:{server.Port}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
            $"Sec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n\r\n"));
        var head = await client.ReadHttpHead();
        Assert.StartsWith("HTTP/1.1 101", head);
        await client.SendText("{\"protocol\":\"json\",\"version\":1}" + RecordSeparator);
        Assert.Equal("{}", (await client.ReadMessage()).TrimEnd(RecordSeparator));
        var hello = await client.Invoke("Hello", $"{{\"protocolVersion\":{RoomProtocol.Version},\"region\":\"\",\"userId\":\"stalled{Guid.NewGuid():N}\"}}");
        Assert.Contains("\"code\":0", hello);
        return client;
    }

    /// <summary>Joins the room, then reads nothing more, ever; keep-alives go on every half second.</summary>
    public async Task JoinAndStopReading(string room)
    {
        var reply = await Invoke("JoinRoom", $"{{\"name\":\"{room}\"}}");
        Assert.Contains("\"code\":0", reply);
        keepAlive = Task.Run(async () =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    await SendText("{\"type\":6}" + RecordSeparator);
                    await Task.Delay(500, stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                Dropped = true;
            }
            catch (OperationCanceledException)
            {
            }
        });
    }

    private async Task<string> Invoke(string target, string argument)
    {
        var id = (++invocation).ToString();
        await SendText($"{{\"type\":1,\"invocationId\":\"{id}\",\"target\":\"{target}\",\"arguments\":[{argument}]}}" + RecordSeparator);
        while (true)
        {
            // Before it stops reading, it reads what comes: pings and events before the reply.
            foreach (var message in (await ReadMessage()).Split(RecordSeparator, StringSplitOptions.RemoveEmptyEntries))
                if (message.Contains("\"type\":3") && message.Contains($"\"invocationId\":\"{id}\"")) return message;
        }
    }

    private async Task<string> ReadHttpHead()
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (!(bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("the server closed the connection during the upgrade");
            bytes.Add(one[0]);
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    /// <summary>One whole text message from the server (frames from the server are never masked).</summary>
    private async Task<string> ReadMessage()
    {
        var text = new StringBuilder();
        while (true)
        {
            var head = await ReadExactly(2);
            var length = (long)(head[1] & 0x7f);
            if (length == 126) length = BinaryPrimitives.ReadUInt16BigEndian(await ReadExactly(2));
            else if (length == 127) length = (long)BinaryPrimitives.ReadUInt64BigEndian(await ReadExactly(8));
            var payload = await ReadExactly((int)length);
            if ((head[0] & 0x0f) is 1 or 0) text.Append(Encoding.UTF8.GetString(payload));
            if ((head[0] & 0x80) != 0 && (head[0] & 0x0f) is 1 or 0) return text.ToString();
        }
    }

    private async Task<byte[]> ReadExactly(int count)
    {
        var buffer = new byte[count];
        await stream.ReadExactlyAsync(buffer);
        return buffer;
    }

    private readonly SemaphoreSlim sending = new(1, 1);

    private async Task SendText(string text)
    {
        var payload = Encoding.UTF8.GetBytes(text);
        var frame = new List<byte> { 0x81 };
        if (payload.Length < 126) frame.Add((byte)(0x80 | payload.Length));
        else
        {
            frame.Add(0x80 | 126);
            frame.Add((byte)(payload.Length >> 8));
            frame.Add((byte)payload.Length);
        }
        var mask = RandomNumberGenerator.GetBytes(4);
        frame.AddRange(mask);
        frame.AddRange(payload.Select((b, i) => (byte)(b ^ mask[i % 4])));
        await sending.WaitAsync();
        try
        {
            await stream.WriteAsync(frame.ToArray());
        }
        finally
        {
            sending.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        if (keepAlive is not null) await keepAlive;
        stream.Dispose();
        socket.Dispose();
    }
}
