using Swishmark.Engine.Window;

namespace Swishmark.Tests.Engine;

/// <summary>The pacer on a clock of our own: 1 tick a microsecond, sleeping moves the clock on.</summary>
public class FramePacerTests
{
    private long now = 1;
    private readonly List<int> sleeps = new();

    private FramePacer Pacer(double fps) => new(fps, () => now, 1_000_000, ms => { sleeps.Add(ms); now += ms * 1000 + 60; });

    [Fact]
    public void A_fast_frame_sleeps_away_the_rest_of_its_time_in_a_few_sleeps_not_a_spin()
    {
        var pacer = Pacer(60);
        pacer.WaitForNextFrame();
        for (var frame = 0; frame < 60; frame++)
        {
            now += 2000; // 2 ms of work
            sleeps.Clear();
            var start = now;
            pacer.WaitForNextFrame();
            Assert.InRange(now - start, 13_500, 15_700); // the rest of 16.7 ms, within a sleep's overshoot
            Assert.InRange(sleeps.Count, 1, 3);
        }
        // 60 frames of 1/60 s: one second, give or take a sleep's overshoot.
        Assert.InRange(now, 1_000_000, 1_003_000);
    }

    [Fact]
    public void A_late_frame_is_not_followed_by_a_rush_of_unpaced_ones()
    {
        var pacer = Pacer(60);
        pacer.WaitForNextFrame();
        now += 100_000; // a 100 ms stall
        pacer.WaitForNextFrame();
        sleeps.Clear();
        var start = now;
        now += 1000;
        pacer.WaitForNextFrame();
        Assert.InRange(now - start, 15_500, 17_500);
        Assert.NotEmpty(sleeps);
    }

    [Fact]
    public void Where_the_swap_waits_for_the_display_the_pacer_stands_aside()
    {
        var pacer = Pacer(60);
        pacer.WaitForNextFrame();
        for (var frame = 0; frame < 60; frame++)
        {
            now += 15_000; // the swap blocked until the refresh
            pacer.SwapTook(14_000);
            sleeps.Clear();
            pacer.WaitForNextFrame();
        }
        Assert.True(pacer.DisplayPaces);
        Assert.Empty(sleeps);
    }
}
