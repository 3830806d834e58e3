using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace Swishmark.Rooms.Bench;

/// <summary>
/// The loopback address a worker's clients connect from (127.0.0.x, every one of which is this machine), so the
/// rooms of a large run come from several addresses, as players' rooms do, rather than all from 127.0.0.1, and no
/// address reaches the server's limits per address with the server's own settings left as they are.
/// </summary>
internal static class ClientSockets
{
    private static HttpMessageInvoker? invoker;

    /// <summary>The address to connect from; null for the system's choice (127.0.0.1).</summary>
    public static IPAddress? Local { get; set; }

    /// <summary>The loopback address of the <paramref name="index"/>th worker of a run.</summary>
    public static IPAddress ForWorker(int index) => new([127, 0, 0, (byte)(11 + index)]);

    public static Task ConnectAsync(ClientWebSocket socket, Uri uri, CancellationToken cancellation) =>
        Local is null ? socket.ConnectAsync(uri, cancellation) : socket.ConnectAsync(uri, Invoker(), cancellation);

    private static HttpMessageInvoker Invoker() => LazyInitializer.EnsureInitialized(ref invoker, () =>
    {
        var local = Local!;
        return new HttpMessageInvoker(new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellation) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        });
    });
}
