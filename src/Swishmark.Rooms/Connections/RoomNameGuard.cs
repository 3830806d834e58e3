using System.Collections.Concurrent;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// Keeps private room names from being found by guessing. Attempts at a name that fail (a join of a room
/// that is not there or is full, a creation under a name that is taken) are counted per client address,
/// over all its connections. A few are free, and forgiven at a steady rate; past them each failure makes
/// the address wait before its next attempt at any name, twice as long as the one before, up to a ceiling.
/// An address never has more attempts on their way than it has misses left (one at least), so a crowd of
/// connections cannot slip past its allowance at once: the others wait their turn a moment, which players
/// behind one network joining together do not notice. The answers themselves stay what they are ("Game
/// does not exist", "Game full"): only the rate at which an address gets them is bounded. An address made
/// to wait is logged at most once a minute, with its counts.
/// </summary>
public sealed class RoomNameGuard(RoomServerSettings settings, TimeProvider clock, ILogger<RoomNameGuard> logger)
{
    private static readonly TimeSpan logEvery = TimeSpan.FromMinutes(1);
    /// <summary>How long an attempt waits for its turn behind the address's others before it is turned away.</summary>
    private static readonly TimeSpan turnWait = TimeSpan.FromSeconds(5);
    private const int PruneAtLeast = 10_000;

    private sealed class Record
    {
        public double Strikes;
        public long Updated;
        public int InFlight;
        public readonly Queue<TaskCompletionSource> Waiting = new();
        public long WaitUntil;
        public long PeriodStart; // since the last report, or since the address's failures began
        public bool Reported;
        public int FailedSinceReport;
        public int RefusedSinceReport;
        public bool WaitedSinceReport;
        public bool Forgotten; // pruned: a caller that still holds it takes a fresh one
    }

    private readonly RoomServerSettings.LimitSection limits = settings.Limits;
    private readonly ConcurrentDictionary<string, Record> byAddress = new();
    private int pruneAt = PruneAtLeast;

    /// <summary>
    /// Null when the address may try a name now, and then <see cref="End"/> must follow; otherwise the
    /// refusal that says how long it waits.
    /// </summary>
    public async ValueTask<OperationReply?> BeginAsync(string address)
    {
        if (byAddress.Count >= Volatile.Read(ref pruneAt)) Prune();
        var deadline = clock.GetTimestamp() + (long)(turnWait.TotalSeconds * clock.TimestampFrequency);
        while (true)
        {
            var record = byAddress.GetOrAdd(address, _ => new Record { Updated = clock.GetTimestamp(), PeriodStart = clock.GetTimestamp() });
            Task turn;
            lock (record)
            {
                if (record.Forgotten) continue;
                var now = clock.GetTimestamp();
                if (now < record.WaitUntil) return Refuse(address, record, now);
                if (now >= deadline) return Busy;
                if (record.InFlight < Math.Max(1, limits.FailedJoinBurstPerAddress - (int)Math.Ceiling(Decay(record, now))))
                {
                    record.InFlight++;
                    return null;
                }
                var waiting = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                record.Waiting.Enqueue(waiting);
                turn = waiting.Task;
            }
            // Woken when an attempt on its way ends; then it looks again (the address may have to wait now).
            await turn.WaitAsync(turnWait, clock).ContinueWith(_ => { }, TaskScheduler.Default);
        }
    }

    private static readonly OperationReply Busy =
        RoomErrors.Reply(RoomErrors.TooManyRequests, "Your network address has many attempts at room names on their way: try again in a moment.");

    private OperationReply Refuse(string address, Record record, long now)
    {
        record.RefusedSinceReport++;
        ReportIfDue(address, record, now);
        var wait = Math.Max(1, (int)Math.Ceiling(clock.GetElapsedTime(now, record.WaitUntil).TotalSeconds));
        return RoomErrors.Reply(RoomErrors.TooManyRequests,
            $"Too many attempts at room names from your network address have failed: wait {wait} s and try again.");
    }

    /// <summary>
    /// An attempt let through by <see cref="BeginAsync"/> is over; <paramref name="failed"/> when the name missed.
    /// Its record is still there: one with attempts on their way is never forgotten.
    /// </summary>
    public void End(string address, bool failed)
    {
        if (!byAddress.TryGetValue(address, out var record)) return;
        lock (record)
        {
            record.InFlight--;
            // Every waiting attempt looks again (one that gave up waiting is among them, harmlessly).
            while (record.Waiting.TryDequeue(out var next)) next.TrySetResult();
            if (!failed) return;
            var now = clock.GetTimestamp();
            var strikes = Decay(record, now);
            if (strikes == 0 && !record.WaitedSinceReport) (record.PeriodStart, record.FailedSinceReport, record.RefusedSinceReport) = (now, 0, 0);
            record.Strikes = strikes + 1;
            record.FailedSinceReport++;
            var over = record.Strikes - limits.FailedJoinBurstPerAddress;
            if (over > 0)
            {
                var seconds = Math.Min(limits.MaxFailedJoinBackOffSeconds, limits.FailedJoinBackOffSeconds * Math.Pow(2, Math.Ceiling(over) - 1));
                record.WaitUntil = now + (long)(seconds * clock.TimestampFrequency);
                record.WaitedSinceReport = true;
            }
            ReportIfDue(address, record, now);
        }
    }

    /// <summary>The strikes left after forgiveness up to <paramref name="now"/>, which become the record's.</summary>
    private double Decay(Record record, long now)
    {
        record.Strikes = Math.Max(0, record.Strikes - clock.GetElapsedTime(record.Updated, now).TotalMinutes * limits.FailedJoinsForgivenPerMinute);
        record.Updated = now;
        return record.Strikes;
    }

    private void ReportIfDue(string address, Record record, long now)
    {
        if (!record.WaitedSinceReport || (record.Reported && clock.GetElapsedTime(record.PeriodStart, now) < logEvery)) return;
        logger.LogInformation(
            "Room names tried from {Address} in the last {Seconds:0} s: {Failed} failed attempts, {Refused} turned away while it waited; it waits {Wait:0.#} s more",
            address, clock.GetElapsedTime(record.PeriodStart, now).TotalSeconds, record.FailedSinceReport, record.RefusedSinceReport,
            Math.Max(0, clock.GetElapsedTime(now, record.WaitUntil).TotalSeconds));
        (record.PeriodStart, record.Reported, record.FailedSinceReport, record.RefusedSinceReport, record.WaitedSinceReport) = (now, true, 0, 0, false);
    }

    // Addresses with nothing against them are forgotten; the size at which to look again grows with the ones
    // kept, so many addresses cost a scan now and then rather than one at every new address.
    private void Prune()
    {
        var now = clock.GetTimestamp();
        foreach (var (address, record) in byAddress)
            lock (record)
                if (record.InFlight == 0 && record.Waiting.Count == 0 && now >= record.WaitUntil && Decay(record, now) == 0 && !record.WaitedSinceReport)
                {
                    record.Forgotten = true;
                    byAddress.TryRemove(address, out _);
                }
        Volatile.Write(ref pruneAt, Math.Max(PruneAtLeast, byAddress.Count * 2));
    }
}
