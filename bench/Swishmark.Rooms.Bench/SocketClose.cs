using System.Net.WebSockets;

namespace Swishmark.Rooms.Bench;

/// <summary>How a bench client ends its WebSocket: a close frame if it can within 5 s, then the socket cut and its reading loop awaited.</summary>
internal static class SocketClose
{
    public static async Task Quietly(WebSocket socket, Task? reading)
    {
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            if (socket.State == WebSocketState.Open) await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, limit.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
        socket.Abort();
        if (reading is not null) await reading;
        socket.Dispose();
    }
}
