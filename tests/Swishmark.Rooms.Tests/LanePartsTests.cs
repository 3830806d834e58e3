using Swishmark.Rooms.Lanes;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

public sealed class LaneQueueTests
{
    private static MoveFrame Move(int n) => new(1001, n, 0, 0, n);

    /// <summary>Takes what waits, as the lane's sender does, until the queue asks it to wait or is closed.</summary>
    private static (List<float> Taken, LaneTake Then, ValueTask Wait) Drain(LaneQueue queue)
    {
        var taken = new List<float>();
        while (true)
        {
            var next = queue.Take(out var move, out var wait);
            if (next != LaneTake.Move) return (taken, next, wait);
            taken.Add(move.X);
        }
    }

    [Fact]
    public async Task Moves_come_out_in_the_order_they_went_in_across_the_ring_and_a_full_ring_refuses_more()
    {
        var queue = new LaneQueue(4);
        var taken = new List<float>();
        for (var round = 0; round < 3; round++) // each round wraps the ring a little further
        {
            for (var i = 0; i < 3; i++) Assert.Equal(LanePost.Queued, queue.Post(Move(round * 10 + i)));
            var (moves, then, _) = Drain(queue);
            taken.AddRange(moves);
            Assert.Equal(LaneTake.Wait, then);
        }
        Assert.Equal([0f, 1, 2, 10, 11, 12, 20, 21, 22], taken);

        for (var i = 0; i < 4; i++) Assert.Equal(LanePost.Queued, queue.Post(Move(i)));
        Assert.Equal(LanePost.Full, queue.Post(Move(9)));
        Assert.Equal(4, queue.Depth);
    }

    [Fact]
    public void A_ring_that_starts_small_grows_to_its_capacity_as_moves_pile_up_and_keeps_their_order()
    {
        var queue = new LaneQueue(40);
        for (var i = 0; i < 5; i++) queue.Post(Move(i));
        for (var i = 0; i < 3; i++) Assert.Equal((LaneTake.Move, (float)i), (queue.Take(out var move, out _), move.X));
        Assert.Equal(LaneQueue.FirstSlots, queue.Slots); // five moves never needed more

        for (var i = 5; i < 44; i++) Assert.Equal(i < 43 ? LanePost.Queued : LanePost.Full, queue.Post(Move(i))); // from a wrapped ring

        Assert.Equal(40, queue.Slots);
        Assert.Equal(Enumerable.Range(3, 40).Select(i => (float)i), Drain(queue).Taken);
    }

    [Fact]
    public async Task A_waiting_reader_wakes_for_the_next_move_and_for_the_close()
    {
        var queue = new LaneQueue(4);
        Assert.Equal(LaneTake.Wait, queue.Take(out _, out var wait));
        var waiting = wait.AsTask();
        Assert.False(waiting.IsCompleted);
        queue.Post(Move(5));
        await waiting.WaitAsync(TimeSpan.FromSeconds(10));
        var (taken, then, nextWait) = Drain(queue);
        Assert.Equal([5f], taken);
        Assert.Equal(LaneTake.Wait, then);

        waiting = nextWait.AsTask();
        queue.Post(Move(6));
        queue.Close();
        await waiting.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(LanePost.Closed, queue.Post(Move(7)));
        // What waited at the close is let go.
        Assert.Equal(LaneTake.Closed, queue.Take(out _, out _));
    }
}

public sealed class LaneTicketBookTests
{
    private readonly LaneTicketBook book = new(TimeProvider.System, TimeSpan.FromMinutes(1));

    [Fact]
    public void A_ticket_is_long_random_and_good_once_for_its_own_actor()
    {
        var ticket = book.Issue("c1", seatNumber: 3, actor: 2);
        Assert.True(System.Buffers.Text.Base64Url.DecodeFromChars(ticket).Length >= 16);
        Assert.NotEqual(ticket, book.Issue("c2", 3, 2));
        Assert.Equal(TicketProblem.None, book.Redeem(ticket, 2, out var holder));
        Assert.Equal(("c1", 3L, 2), (holder!.ConnectionId, holder.SeatNumber, holder.Actor));
        Assert.Equal(TicketProblem.Unknown, book.Redeem(ticket, 2, out _));
    }

    [Fact]
    public void Asking_again_replaces_the_earlier_ticket_and_a_gone_connection_takes_its_ticket_along()
    {
        var first = book.Issue("c1", 1, 2);
        var second = book.Issue("c1", 1, 2);
        Assert.Equal(TicketProblem.Unknown, book.Redeem(first, 2, out _));
        book.Forget("c1");
        Assert.Equal(TicketProblem.Unknown, book.Redeem(second, 2, out _));
        Assert.Equal(0, book.Count);
    }
}
