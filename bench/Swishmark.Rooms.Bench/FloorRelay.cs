using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Swishmark.Rooms.Bench;

/// <summary>
/// The floor the room server is measured against: a bare Kestrel WebSocket relay on 127.0.0.1 that pairs
/// two clients by room name and copies each frame one sends to the other, with a buffer per connection
/// and nothing else. No hub, no checks, no queues: what relaying the same traffic costs at the least.
/// </summary>
public static class FloorRelay
{
    public const string ReadyLine = "floor relay on";
    public const string RelayPath = "/relay";
    public const string AllocatedPath = "/allocated";

    public static async Task<int> RunAsync(int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.UseWebSockets();
        var rooms = new ConcurrentDictionary<string, Pair>();
        app.Map(RelayPath, async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest) { context.Response.StatusCode = 400; return; }
            var room = context.Request.Query["room"].ToString();
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var partner = await rooms.GetOrAdd(room, _ => new Pair()).Join(socket);
            await CopyAsync(socket, partner, context.RequestAborted);
        });
        app.MapGet(AllocatedPath, () => GC.GetTotalAllocatedBytes().ToString(System.Globalization.CultureInfo.InvariantCulture));
        await app.StartAsync();
        Console.WriteLine($"{ReadyLine} 127.0.0.1:{port}");
        // Runs until the bench ends it.
        await Task.Delay(Timeout.Infinite, app.Lifetime.ApplicationStopping);
        return 0;
    }

    private static async Task CopyAsync(WebSocket from, WebSocket to, CancellationToken stop)
    {
        var buffer = new byte[4096];
        try
        {
            while (true)
            {
                var received = await from.ReceiveAsync(buffer.AsMemory(), stop);
                if (received.MessageType == WebSocketMessageType.Close) return;
                // Only this loop writes to the partner, so its sends never overlap.
                await to.SendAsync(buffer.AsMemory(0, received.Count), received.MessageType, received.EndOfMessage, stop);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
    }

    /// <summary>The two clients of a room; each waits for the other.</summary>
    private sealed class Pair
    {
        private readonly TaskCompletionSource<WebSocket> first = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource<WebSocket> second = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int joined;

        public Task<WebSocket> Join(WebSocket socket)
        {
            if (Interlocked.Increment(ref joined) == 1)
            {
                first.TrySetResult(socket);
                return second.Task;
            }
            second.TrySetResult(socket);
            return first.Task;
        }
    }
}
