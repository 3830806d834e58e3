using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// The buffers between a member's outbox and the network, kept small. Between the two sit the hub's pipe, the
/// server's pipe to the socket and the system's send buffer, which on Linux grows by itself to megabytes: a client
/// that stopped reading would hold all of it before its sends stalled, and at the game's few kilobytes a second
/// that took most of a minute. Bounded, each holds a few kilobytes, so the stall shows within seconds and a
/// member costs the node a known amount however it reads.
/// </summary>
public static class SendBuffers
{
    /// <summary>What each pipe holds before its writer waits: several of the game's largest messages but its own few.</summary>
    public const int PipeBytes = 8 * 1024;

    /// <summary>Connection middleware that fixes each socket's system send buffer (which also stops it growing by itself).</summary>
    public static Func<ConnectionDelegate, ConnectionDelegate> Bounded(int socketSendBufferBytes) => next => connection =>
    {
        if (connection.Features.Get<IConnectionSocketFeature>()?.Socket is { } socket)
        {
            try
            {
                socket.SendBufferSize = socketSendBufferBytes;
            }
            catch (SocketException)
            {
                // A system that refuses the size keeps its own: the node still works, only with more in between.
            }
        }
        return next(connection);
    };
}
