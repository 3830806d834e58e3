using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>
/// A client that speaks to the hub directly, without the game's client and its manners: what a modified
/// game or a script could send. Keeps the refusals the server pushes to it.
/// </summary>
public sealed class RawClient : IAsyncDisposable
{
    public HubConnection Hub { get; }
    private ConcurrentQueue<Refusal> Refusals { get; } = new();
    public TaskCompletionSource<Exception?> Closed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private RawClient(Uri server, bool messagePack, IPAddress? from)
    {
        var builder = new HubConnectionBuilder()
            .WithUrl(new Uri(server, RoomProtocol.HubPath), o =>
            {
                o.Transports = HttpTransportType.WebSockets;
                o.SkipNegotiation = true;
                if (from is not null) o.WebSocketFactory = (context, cancel) => ConnectFrom(from, context.Uri, cancel);
            });
        // Keep-alives well inside the test servers' client time-out, so a client that only listens stays connected.
        builder.WithKeepAliveInterval(TimeSpan.FromSeconds(0.5));
        // JSON unless asked: the protocol the game does not speak, so the server's fallback stays covered.
        if (messagePack) builder.AddMessagePackProtocol();
        Hub = builder.Build();
        Hub.On<Refusal>(RoomProtocol.RefusedMethod, Refusals.Enqueue);
        Hub.Closed += e => { Closed.TrySetResult(e); return Task.CompletedTask; };
    }

    /// <param name="from">The loopback address the client's socket comes from (127.0.0.1 unless said), to play another network.</param>
    public static async Task<RawClient> Connect(Uri server, bool hello = true, bool messagePack = false, string? userId = null, IPAddress? from = null)
    {
        var client = new RawClient(server, messagePack, from);
        await client.Hub.StartAsync();
        if (hello)
            Assert.Equal(0, (await client.Hub.InvokeAsync<HelloReply>("Hello", new HelloRequest(RoomProtocol.Version, "", userId ?? Guid.NewGuid().ToString("N")))).Code);
        return client;
    }

    /// <summary>The rejoin token of the last room this client entered by <see cref="Join"/>.</summary>
    public string? RejoinToken { get; private set; }

    public async Task<RoomReply> Join(string name, string? rejoinToken = null)
    {
        var reply = await Hub.InvokeAsync<RoomReply>("JoinRoom", new JoinRoomRequest(name, rejoinToken));
        if (reply.Room is { } room) RejoinToken = room.RejoinToken;
        return reply;
    }

    public Task<OperationReply> Call(int identity, string method, string? arguments = null, bool keep = false) =>
        Hub.InvokeAsync<OperationReply>("Call", new RemoteCallRequest(identity, method, arguments, keep));

    public Task Move(int identity, float x = 1, float y = 1, double time = 0) => Hub.SendAsync("Move", new TransformUpdate(identity, x, y, 0, time));

    public async Task<Refusal> NextRefusal()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if (Refusals.TryPeek(out var refusal)) return refusal;
            await Task.Delay(10);
        }
        throw new TimeoutException("no refusal came");
    }

    private static async ValueTask<WebSocket> ConnectFrom(IPAddress from, Uri uri, CancellationToken cancel)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    socket.Bind(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, token);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        var webSocket = new ClientWebSocket();
        await webSocket.ConnectAsync(uri, new HttpMessageInvoker(handler), cancel);
        return webSocket;
    }

    public async ValueTask DisposeAsync() => await Hub.DisposeAsync();
}
