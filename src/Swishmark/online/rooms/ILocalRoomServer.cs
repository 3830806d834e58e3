namespace Swishmark.Online.Rooms;

/// <summary>
/// A room server the client may start on this machine when nothing answers at a loopback address. The
/// client knows only that it can ask for one; what server it is and which names it allows is the game's.
/// </summary>
public interface ILocalRoomServer : IAsyncDisposable
{
    bool IsRunning { get; }

    /// <summary>Starts the server on the address's port unless it runs already; false when it cannot (the port is taken, say).</summary>
    Task<bool> EnsureStartedAsync(Uri address, CancellationToken cancellation);
}
