using System.Net;
using System.Net.Sockets;

namespace Swishmark.Rooms.Tests.Online;

/// <summary>A TCP relay on 127.0.0.1 in front of a server, whose connections a test can cut as a network would.</summary>
public sealed class LoopbackProxy : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Uri target;
    private readonly List<TcpClient> open = new();
    private readonly CancellationTokenSource stop = new();

    public LoopbackProxy(Uri target)
    {
        this.target = target;
        listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}");
        _ = AcceptLoop();
    }

    public Uri Address { get; }

    /// <summary>While true, new connections are cut at once, as a network that is down would.</summary>
    public bool Refusing { get; set; }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try { inbound = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            if (Refusing)
            {
                inbound.Dispose();
                continue;
            }
            var outbound = new TcpClient();
            try { await outbound.ConnectAsync(target.Host, target.Port); }
            catch (SocketException) { inbound.Dispose(); continue; }
            lock (open) open.AddRange([inbound, outbound]);
            _ = Pump(inbound, outbound);
            _ = Pump(outbound, inbound);
        }
    }

    private static async Task Pump(TcpClient from, TcpClient to)
    {
        try { await from.GetStream().CopyToAsync(to.GetStream()); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        from.Dispose();
        to.Dispose();
    }

    /// <summary>Cuts every connection now; new ones are relayed again.</summary>
    public void CutAll()
    {
        lock (open)
        {
            foreach (var c in open) c.Dispose();
            open.Clear();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        CutAll();
    }
}
