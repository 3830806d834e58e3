using Microsoft.Extensions.Logging;
using Swishmark.Rooms.Connections;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>The guard against guessed room names on a clock the test turns: its growing waits, its forgiveness and its log.</summary>
public sealed class RoomNameGuardTests
{
    private const string Address = "203.0.113.7";
    private readonly ManualClock clock = new();
    private readonly Lines log = new();
    private readonly RoomNameGuard guard;

    public RoomNameGuardTests()
    {
        var settings = new RoomServerSettings();
        (settings.Limits.FailedJoinBurstPerAddress, settings.Limits.FailedJoinsForgivenPerMinute) = (3, 6);
        (settings.Limits.FailedJoinBackOffSeconds, settings.Limits.MaxFailedJoinBackOffSeconds) = (1, 8);
        guard = new RoomNameGuard(settings, clock, log);
    }

    /// <summary>An attempt at a name that is let through and misses.</summary>
    private async Task<bool> Miss(string address = Address)
    {
        if (await guard.BeginAsync(address) is not null) return false;
        guard.End(address, failed: true);
        return true;
    }

    /// <summary>How long the address waits now, to the nearest tenth of a second, found by trying as the clock moves.</summary>
    private async Task<double> Wait()
    {
        var waited = 0.0;
        while (await guard.BeginAsync(Address) is { } refused)
        {
            Assert.Equal(RoomErrors.TooManyRequests, refused.Code);
            clock.Advance(TimeSpan.FromSeconds(0.1));
            waited += 0.1;
        }
        guard.End(Address, failed: true);
        return Math.Round(waited, 1);
    }

    [Fact]
    public async Task Past_the_free_misses_each_one_doubles_the_wait_up_to_the_ceiling_and_time_forgives_them()
    {
        for (var i = 0; i < 3; i++) Assert.True(await Miss());
        Assert.True(await Miss()); // the fourth is let through, and makes the address wait

        var waits = new List<double>();
        for (var i = 0; i < 5; i++) waits.Add(await Wait());
        Assert.Equal([1.0, 2.0, 4.0, 8.0, 8.0], waits);
        Assert.True(await Miss("198.51.100.1"), "another address is not held up");
        Assert.NotNull(await guard.BeginAsync(Address)); // while it waits, every name is turned away, a real room's too
        clock.Advance(TimeSpan.FromMinutes(2)); // twelve misses forgiven: all of them
        for (var i = 0; i < 3; i++) Assert.True(await Miss());
    }

    [Fact]
    public async Task An_address_made_to_wait_is_logged_at_once_and_then_at_most_once_a_minute_with_its_counts()
    {
        for (var i = 0; i < 4; i++) await Miss();
        Assert.Single(log.All);
        Assert.Contains($"from {Address}", log.All[0]);
        Assert.Contains("4 failed attempts", log.All[0]);

        for (var i = 0; i < 5; i++) await guard.BeginAsync(Address); // turned away
        clock.Advance(TimeSpan.FromSeconds(2));
        await Miss();
        Assert.Single(log.All);

        clock.Advance(TimeSpan.FromSeconds(58));
        await Miss();
        Assert.Equal(2, log.All.Count);
        Assert.Contains("2 failed attempts, 5 turned away", log.All[1]);
        Assert.Contains("in the last 60 s", log.All[1]);
    }

    private sealed class Lines : ILogger<RoomNameGuard>
    {
        private readonly List<string> lines = new();
        public IReadOnlyList<string> All { get { lock (lines) return lines.ToList(); } }
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (lines) lines.Add(formatter(state, exception));
        }
    }
}
