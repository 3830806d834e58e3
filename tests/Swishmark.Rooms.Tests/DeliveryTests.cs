using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Online;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>No member can hold up anyone else's messages: a client that stops reading is dropped, and the rest of the node never waits for it.</summary>
public sealed class DeliveryTests
{
    /// <summary>Two raw clients in a room of their own, the creator's ball moving twenty times a second; the other measures how late each move arrives.</summary>
    private sealed class MovingRoom : IAsyncDisposable
    {
        private readonly RawClient owner;
        private readonly RawClient viewer;
        private readonly ConcurrentBag<double> delays = new();
        private int sent;

        private MovingRoom(RawClient owner, RawClient viewer)
        {
            this.owner = owner;
            this.viewer = viewer;
            viewer.Hub.On<TransformUpdate>(RoomProtocol.MovedMethod, u => delays.Add(Seconds() - u.Time));
        }

        public static async Task<MovingRoom> Open(Uri server)
        {
            var owner = await RawClient.Connect(server, messagePack: true);
            var viewer = await RawClient.Connect(server, messagePack: true);
            var name = TestServers.RoomName();
            Assert.Equal(0, (await owner.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(name, new RoomOptions(false, 2, 5000, 0)))).Code);
            Assert.Equal(0, (await viewer.Join(name)).Code);
            Assert.Equal(0, (await owner.Hub.InvokeAsync<OperationReply>("Instantiate", new InstantiateRequest(1001, "flexibleBall0", 0, 0, 0))).Code);
            return new MovingRoom(owner, viewer);
        }

        public async Task Move()
        {
            await owner.Hub.SendAsync("Move", new TransformUpdate(1001, 1, 2, 0, Seconds()));
            Interlocked.Increment(ref sent);
        }

        public int Sent => Volatile.Read(ref sent);
        public int Received => delays.Count;
        public double LongestDelay => delays.DefaultIfEmpty(0).Max();

        public async ValueTask DisposeAsync()
        {
            await owner.DisposeAsync();
            await viewer.DisposeAsync();
        }
    }

    private static double Seconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    [Fact]
    public async Task A_client_that_stops_reading_is_dropped_and_every_other_room_keeps_moving()
    {
        await using var server = await TestServers.Start(s =>
        {
            // A partner allowed to send a lot, so the stalled reader's buffers fill in a second or two.
            s.Limits.CallsPerSecond = 2000;
            s.Limits.CallBurst = 2000;
            s.Limits.MaxArgumentBytes = 32_000;
            s.Limits.SendStallSeconds = 1;
            s.Limits.MaxQueuedMessagesPerMember = 64;
        });
        var rooms = new List<MovingRoom>();
        for (var i = 0; i < 4; i++) rooms.Add(await MovingRoom.Open(server.Address));
        await using var host = await RawClient.Connect(server.Address, messagePack: true);
        var left = new TaskCompletionSource<PlayerLeftEvent>(TaskCreationOptions.RunContinuationsAsynchronously);
        host.Hub.On<PlayerLeftEvent>(RoomProtocol.PlayerLeftMethod, e => left.TrySetResult(e));
        var name = TestServers.RoomName();
        Assert.Equal(0, (await host.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(name, new RoomOptions(false, 2, 30_000, 0)))).Code);
        await using var stalled = await StalledReader.Connect(server.Address);
        await stalled.JoinAndStopReading(name);

        var kept = "[\"" + new string('x', 31_000) + "\"]";
        var flood = Stopwatch.StartNew();
        var refusedCalls = 0;
        while (!left.Task.IsCompleted)
        {
            Assert.True(flood.Elapsed < TimeSpan.FromSeconds(30), "the client that stopped reading was never dropped");
            var calls = Enumerable.Range(0, 20).Select(_ => host.Call(1, OnlineNames.ScoreNotice, kept)).ToList();
            foreach (var room in rooms) await room.Move();
            refusedCalls += (await Task.WhenAll(calls)).Count(r => !r.Succeeded);
            await Task.Delay(50);
        }
        for (var i = 0; i < 10; i++) // and after the drop
        {
            foreach (var room in rooms) await room.Move();
            await Task.Delay(50);
        }
        await Task.Delay(500);

        var dropped = await left.Task;
        Assert.Equal(2, dropped.Player.Actor);
        Assert.True(dropped.Player.IsInactive, "a dropped member is inactive, so it can come back within its time-to-live");
        Assert.Equal(0, refusedCalls); // the sender was never held up or refused on account of its partner
        foreach (var room in rooms)
        {
            Assert.Equal(room.Sent, room.Received);
            Assert.True(room.LongestDelay < 1.0, $"a move in another room took {room.LongestDelay:F2} s while the reader was stalled");
        }
        foreach (var room in rooms) await room.DisposeAsync();
    }

    [Fact]
    public async Task A_member_that_stops_reading_at_a_games_pace_is_dropped_within_the_stall_limit()
    {
        const double stallSeconds = 2;
        await using var server = await TestServers.Start(s => s.Limits.SendStallSeconds = stallSeconds);
        await using var host = await RawClient.Connect(server.Address, messagePack: true);
        var left = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        host.Hub.On<PlayerLeftEvent>(RoomProtocol.PlayerLeftMethod, _ => left.TrySetResult());
        var name = TestServers.RoomName();
        Assert.Equal(0, (await host.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(name, new RoomOptions(false, 2, 30_000, 0)))).Code);
        Assert.Equal(0, (await host.Hub.InvokeAsync<OperationReply>("Instantiate", new InstantiateRequest(1001, "flexibleBall0", 0, 0, 0))).Code);
        await using var stalled = await StalledReader.Connect(server.Address);
        await stalled.JoinAndStopReading(name);

        // The host plays on as the game does: twenty moves a second, and a remote call of a kilobyte with each.
        var notice = "[\"" + new string('x', 1000) + "\"]";
        var stopped = Stopwatch.StartNew();
        while (!left.Task.IsCompleted && stopped.Elapsed < TimeSpan.FromSeconds(120))
        {
            await host.Hub.SendAsync("Move", new TransformUpdate(1001, 1, 2, 0, Seconds()));
            _ = host.Call(1, OnlineNames.ScoreNotice, notice);
            await Task.Delay(50);
        }

        // Its few kilobytes of buffers fill in a second or two at this pace; then it has the stall limit.
        Assert.True(left.Task.IsCompleted, "the member that stopped reading was never dropped");
        // Without the bounded buffers the drop took over 100 s; a busy machine's scheduling may add seconds to the few it takes.
        Assert.True(stopped.Elapsed < TimeSpan.FromSeconds(stallSeconds + 15),
            $"the member that stopped reading was dropped only after {stopped.Elapsed.TotalSeconds:F1} s");
    }
}
