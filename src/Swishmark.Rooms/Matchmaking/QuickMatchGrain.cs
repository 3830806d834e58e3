using Microsoft.Extensions.Options;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;
using Swishmark.Rooms.Rooms;

namespace Swishmark.Rooms.Matchmaking;

/// <summary>
/// Hosts one <see cref="MatchQueue"/>, keyed by region and style: pairs the two players who have waited
/// longest, makes a private room for them under a fresh name of the style, seats the older as its creator
/// and the newer as the joiner in the same step (the room takes nobody else, ever), and tells both nodes. Calls to it run one at a time, so a player who left
/// before a pairing is never in it.
/// </summary>
[KeepAlive]
public sealed class QuickMatchGrain(IOptions<RoomServerSettings> settings, TimeProvider clock, ILogger<QuickMatchGrain> logger) : Grain, IQuickMatchGrain
{
    private const int NameAttempts = 8;
    private readonly Random random = new();
    private MatchQueue? queue;
    private IGrainTimer? timer;

    private MatchQueue Queue => queue ??= new MatchQueue(settings.Value.QuickMatch.MaxWaitingPerQueue,
        TimeSpan.FromSeconds(settings.Value.QuickMatch.MaxWaitSeconds));

    public async Task<OperationReply> Enter(QueueTicket ticket)
    {
        switch (Queue.Enter(ticket, clock.GetUtcNow()))
        {
            case QueueOutcome.AlreadyWaiting:
                return RoomErrors.Reply(QuickMatchErrors.AlreadyWaiting, "This player is already waiting for an opponent.");
            case QueueOutcome.Full:
                return RoomErrors.Reply(QuickMatchErrors.QueueFull, "Too many players are waiting right now: try again in a moment.");
        }
        // The newcomer's node may hear of its match before this reply reaches it; the game copes either way.
        await PairWaiting();
        return OperationReply.Ok;
    }

    public Task<bool> Leave(string connectionId)
    {
        var left = Queue.Leave(connectionId);
        Reschedule();
        return Task.FromResult(left);
    }

    public Task<int> WaitingCount() => Task.FromResult(Queue.Count);

    private async Task PairWaiting()
    {
        while (Queue.TakePair() is var (older, newer))
        {
            try
            {
                await Pair(older, newer);
            }
            catch (Exception e) when (e is OrleansException or TimeoutException)
            {
                // The room's node went while the pair was being seated: both are told, neither is left waiting in silence.
                EndBoth(older, newer, "the room service is changing over; try again in a moment.");
            }
        }
        Reschedule();
    }

    private async Task Pair(QueueTicket older, QueueTicket newer)
    {
        var (region, kind) = SplitKey();
        for (var attempt = 0; attempt < NameAttempts; attempt++)
        {
            var key = RoomKeys.Of(region, MatchRoomNames.Generate(kind, random));
            var room = GrainFactory.GetGrain<IRoomGrain>(key);
            var (created, joined) = await room.CreateMatch(new MatchPlayer(older.Member, older.UserId), new MatchPlayer(newer.Member, newer.UserId),
                older.Options, older.ClientAddress);
            if (created.Code == RoomErrors.NameTaken) continue;
            if (created.Room is null || joined.Room is null)
            {
                if (created.Room is not null) await room.Leave(older.Member.ConnectionId);
                EndBoth(older, newer, created.Room is null ? created.Message : joined.Message);
                return;
            }
            logger.LogDebug("Paired {Older} and {Newer} in {Room}", older.UserId, newer.UserId, key);
            // The creator's seat was taken before the joiner came in: it relays moves to the joiner.
            older.Mailbox.Matched(older.Member.ConnectionId, key, created with { Peers = [newer.Member] }).Ignore();
            newer.Mailbox.Matched(newer.Member.ConnectionId, key, joined).Ignore();
            return;
        }
        EndBoth(older, newer, "No free room name was found.");
    }

    private void EndBoth(QueueTicket older, QueueTicket newer, string why)
    {
        logger.LogWarning("Could not seat a pair: {Why}", why);
        foreach (var ticket in new[] { older, newer })
            ticket.Mailbox.Ended(ticket.Member.ConnectionId, QuickMatchErrors.NoRoom, "No room could be made for the match: " + why).Ignore();
    }

    private void Reschedule() => this.Reschedule(ref timer, Queue.NextDeadline, clock, OnDeadline);

    private Task OnDeadline()
    {
        foreach (var ticket in Queue.Expire(clock.GetUtcNow()))
            ticket.Mailbox.Ended(ticket.Member.ConnectionId, QuickMatchErrors.WaitedTooLong, "No opponent came in time.").Ignore();
        Reschedule();
        return Task.CompletedTask;
    }

    private (string Region, string Kind) SplitKey()
    {
        var key = this.GetPrimaryKeyString();
        var slash = key.IndexOf('/');
        return (key[..slash], key[(slash + 1)..]);
    }
}
