namespace Swishmark.Rooms.Matchmaking;

public enum QueueOutcome { Waiting, AlreadyWaiting, Full }

/// <summary>
/// The players waiting for an opponent of one style in one region, oldest first, without any transport.
/// Invariants: a player (by user id) waits at most once, so no pair is ever a player with themself; a
/// player who has left or whose wait expired is no longer in the queue and is never paired. The clock is
/// passed in, so tests drive it.
/// </summary>
public sealed class MatchQueue(int maxWaiting, TimeSpan maxWait)
{
    private readonly List<(QueueTicket Ticket, DateTimeOffset Since)> waiting = new();

    public int Count => waiting.Count;

    public QueueOutcome Enter(QueueTicket ticket, DateTimeOffset now)
    {
        if (waiting.Any(w => w.Ticket.UserId == ticket.UserId || w.Ticket.Member.ConnectionId == ticket.Member.ConnectionId))
            return QueueOutcome.AlreadyWaiting;
        if (waiting.Count >= maxWaiting) return QueueOutcome.Full;
        waiting.Add((ticket, now));
        return QueueOutcome.Waiting;
    }

    /// <summary>Takes a connection out of the queue; says whether it was waiting.</summary>
    public bool Leave(string connectionId) => waiting.RemoveAll(w => w.Ticket.Member.ConnectionId == connectionId) > 0;

    /// <summary>The two who have waited longest, taken out of the queue; null while fewer than two wait.</summary>
    public (QueueTicket Older, QueueTicket Newer)? TakePair()
    {
        if (waiting.Count < 2) return null;
        var older = waiting[0].Ticket;
        var newer = waiting[1].Ticket;
        waiting.RemoveRange(0, 2);
        return (older, newer);
    }

    /// <summary>Takes out and returns those who have waited <c>maxWait</c> or longer.</summary>
    public IReadOnlyList<QueueTicket> Expire(DateTimeOffset now)
    {
        var expired = waiting.Where(w => now - w.Since >= maxWait).Select(w => w.Ticket).ToList();
        waiting.RemoveAll(w => now - w.Since >= maxWait);
        return expired;
    }

    /// <summary>When the oldest wait runs out, if anyone waits.</summary>
    public DateTimeOffset? NextDeadline => waiting.Count == 0 ? null : waiting.Min(w => w.Since) + maxWait;
}
