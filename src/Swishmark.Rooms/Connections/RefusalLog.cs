using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// A line at Information for each client the node refuses or drops, so an operator can see abuse; cut
/// to a few lines a second, with a count of the ones left out, so a flood cannot flood the log too. Each line
/// is cleaned of control and format characters: a refusal's reason may echo what the client sent.
/// </summary>
public sealed class RefusalLog(RoomServerSettings settings, TimeProvider clock, ILogger<RefusalLog> logger)
{
    private readonly TokenBucket lines = new(Math.Max(1, settings.Limits.RefusalLogLinesPerSecond), Math.Max(1, settings.Limits.RefusalLogLinesPerSecond), clock);
    private long unlogged;

    /// <summary>A refusal worth an operator's eye: the lobby's everyday answers (name taken, no such room, full) are not.</summary>
    public void Refused(string address, string connectionId, string operation, OperationReply reply)
    {
        if (reply.Succeeded || reply.Code is RoomErrors.NameTaken or RoomErrors.RoomNotFound or RoomErrors.RoomFull) return;
        Write($"Refused {operation} from {address} (connection {connectionId}): {reply.Code} {reply.Message}");
    }

    public void Dropped(string address, string connectionId, string cause) =>
        Write($"Dropped connection {connectionId} from {address}: {cause}");

    private void Write(string line)
    {
        if (!logger.IsEnabled(LogLevel.Information)) return;
        if (!lines.TryTake())
        {
            Interlocked.Increment(ref unlogged);
            return;
        }
        line = LogText.Clean(line);
        var skipped = Interlocked.Exchange(ref unlogged, 0);
        if (skipped > 0) logger.LogInformation("{Line} ({Skipped} more refusals not logged)", line, skipped);
        else logger.LogInformation("{Line}", line);
    }
}
