namespace Swishmark.Rooms.Hosting;

/// <summary>
/// A host lifetime that listens for nothing. The standalone server handles Ctrl+C and TERM itself, so that its
/// stop can be bounded; a server inside the game must leave the game's own Ctrl+C alone; and neither may hold the
/// process's exit waiting for a stop that cannot finish (the console lifetime's exit handler would).
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
