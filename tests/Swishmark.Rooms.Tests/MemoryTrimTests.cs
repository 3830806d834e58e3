using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Swishmark.Rooms.Connections;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Rooms;

namespace Swishmark.Rooms.Tests;

public sealed class MemoryTrimTests
{
    [Fact]
    public void Memory_is_given_back_when_the_load_falls_to_half_and_while_it_stays_low_but_never_under_load()
    {
        var clock = new ManualClock();
        var trim = new MemoryTrim(new SessionRegistry(), new RoomCensus(Options.Create(new RoomServerSettings()), TimeProvider.System), clock, NullLogger<MemoryTrim>.Instance);
        bool At(int load, double seconds = 5)
        {
            clock.Advance(TimeSpan.FromSeconds(seconds));
            return trim.Due(load);
        }

        Assert.False(At(MemoryTrim.SmallestLoad / 2 - 1)); // a load too small to bother with
        Assert.False(At(0));
        Assert.False(At(3000)); // the evening's load
        Assert.False(At(1600));
        Assert.True(At(1500)); // half of it: the first collection
        Assert.False(At(200)); // until a little later
        Assert.True(At(100, MemoryTrim.Again.TotalSeconds)); // what the players left behind
        Assert.False(At(1400));
        Assert.True(At(1400, MemoryTrim.Again.TotalSeconds));
        Assert.False(At(1600, MemoryTrim.Again.TotalSeconds)); // busy again: left alone
        Assert.False(At(900, MemoryTrim.Again.TotalSeconds)); // its new peak is 1600
        Assert.True(At(800));
        Assert.False(At(0, MemoryTrim.Settling.TotalSeconds)); // settled for good
        Assert.False(At(0, MemoryTrim.Again.TotalSeconds));
    }
}
