using System.Numerics;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

public sealed class TransformBufferTests
{
    private static TransformBuffer Rolling(params (double SentAt, float X)[] updates)
    {
        var buffer = new TransformBuffer();
        // Every update took 30 ms; the owner's clock runs 1000 s behind ours.
        foreach (var (sentAt, x) in updates) buffer.Add(sentAt, sentAt + 1000.030, new Vector2(x, 0), 0);
        return buffer;
    }

    [Theory]
    [InlineData(1000.130, 0.1, 0.0)]   // drawn 100 ms back: exactly the first update
    [InlineData(1000.155, 0.1, 0.5)]   // half-way between the first two
    [InlineData(1000.180, 0.1, 1.0)]   // exactly the second
    [InlineData(1000.190, 0.1, 1.2)]
    [InlineData(1000.000, 0.1, 0.0)]   // before anything arrived: the first place
    [InlineData(1005.000, 0.1, 2.0)]   // long after the last: holds the last place
    public void Samples_between_updates_a_little_in_the_past(double now, double delay, float expectedX)
    {
        var buffer = Rolling((0.0, 0f), (0.05, 1f), (0.10, 2f));

        Assert.True(buffer.TrySample(now, delay, out var position, out _));

        Assert.Equal(expectedX, position.X, 3);
    }

    [Fact]
    public void A_late_update_does_not_shift_the_clock_and_a_stale_one_is_dropped()
    {
        var buffer = Rolling((0.0, 0f), (0.05, 1f));
        buffer.Add(0.10, 1000.400, new Vector2(2, 0), 0); // stuck in the network for 300 ms
        buffer.Add(0.04, 1000.401, new Vector2(-50, 0), 0); // older than what we have

        Assert.Equal(3, buffer.Count);
        buffer.TrySample(1000.155, 0.1, out var position, out _);
        Assert.Equal(0.5f, position.X, 3);
    }

    [Theory]
    [InlineData(double.NaN, 5f)]
    [InlineData(double.PositiveInfinity, 5f)]
    [InlineData(0.2, float.NaN)]
    [InlineData(0.2, float.NegativeInfinity)]
    public void An_update_that_is_not_a_number_is_ignored_and_the_copy_goes_on(double sentAt, float x)
    {
        var buffer = Rolling((0.0, 0f), (0.05, 1f));

        buffer.Add(sentAt, 1000.3, new Vector2(x, 0), 0);
        buffer.Add(0.10, 1000.130, new Vector2(2, 0), 0);

        Assert.Equal(3, buffer.Count);
        Assert.True(buffer.TrySample(1005, 0.1, out var position, out _));
        Assert.Equal(2f, position.X);
    }

    [Fact]
    public void An_empty_buffer_has_nothing_to_draw() => Assert.False(new TransformBuffer().TrySample(1, 0.1, out _, out _));

    [Theory]
    [InlineData(0.0f, 1.0f, 0.5f, 0.5f)]
    [InlineData(3.0f, -3.0f, 0.5f, 3.1416f)]      // across the half turn the short way, not through zero
    [InlineData(6.1f, 0.1f, 0.5f, 6.2416f)]        // across a full turn, onwards
    public void Rotation_turns_the_short_way(float from, float to, float t, float expected) =>
        Assert.Equal(expected, TransformBuffer.LerpAngle(from, to, t), 2);
}

public sealed class TransformSenderTests
{
    [Fact]
    public void Offers_every_frame_leave_at_the_send_rate_with_the_latest_of_each_object()
    {
        var clock = new ManualClock();
        var sender = new TransformSender(20, clock);
        var sent = new List<TransformUpdate>();

        for (var frame = 0; frame < 60; frame++) // one second at 60 frames a second, two objects
        {
            sender.Offer(new TransformUpdate(1001, frame, 0, 0, frame));
            sender.Offer(new TransformUpdate(1002, -frame, 0, 0, frame));
            sent.AddRange(sender.TakeDue());
            clock.Advance(TimeSpan.FromSeconds(1 / 60.0));
        }

        Assert.InRange(sent.Count(u => u.Id == 1001), 19, 21);
        Assert.Equal(sent.Count(u => u.Id == 1001), sent.Count(u => u.Id == 1002));
        Assert.Empty(sender.TakeDue()); // nothing new offered since the last send
        Assert.Equal(sent.Where(u => u.Id == 1001).Select(u => u.X).Order(), sent.Where(u => u.Id == 1001).Select(u => u.X));
    }
}

public sealed class ReportQueueTests
{
    [Fact]
    public void Room_events_that_overtake_the_answer_opening_the_room_wait_behind_it()
    {
        var queue = new ReportQueue();
        var order = new List<string>();

        queue.Post(() => order.Add("connected"));
        queue.HoldRoomEvents();
        queue.PostRoomEvent(() => order.Add("player entered"));
        queue.Post(() => order.Add("refused"));
        queue.Release(() => order.Add("room joined"));
        queue.PostRoomEvent(() => order.Add("call"));
        Assert.Empty(order); // nothing runs until the game pumps

        queue.Drain();

        Assert.Equal(["connected", "refused", "room joined", "player entered", "call"], order);
    }
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : TimeProvider
{
    private long ticks = 1;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => ticks;
    public void Advance(TimeSpan by) => ticks += by.Ticks;
}
