using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>A move carries a time stamp and an identity the receiving game trusts: both are checked before it is relayed.</summary>
public sealed class MoveCheckTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const int GuestBall = 2001;

    public static TheoryData<string, int, double, int> BadMoves => new()
    {
        { "a time that is not a number", GuestBall, double.NaN, RoomErrors.InvalidRequest },
        { "an infinite time", GuestBall, double.PositiveInfinity, RoomErrors.InvalidRequest },
        { "a time beyond any clock", GuestBall, 1e300, RoomErrors.InvalidRequest },
        { "a time far ahead of the sender's own clock", GuestBall, 1000, RoomErrors.InvalidRequest },
        { "a time far behind the sender's own clock", GuestBall, -1000, RoomErrors.InvalidRequest },
        { "an identity the sender never created", GuestBall + 4, 0, RoomErrors.NotOwner },
        { "an identity of the scene", 5, 0, RoomErrors.NotOwner },
    };

    /// <summary>
    /// The guest sends a good move, the bad one, and a good one again; the host receives exactly the two
    /// good ones and the guest hears why the bad one was refused. Times are seconds after the first move.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadMoves))]
    public async Task A_bad_move_is_refused_and_never_reaches_the_other_player(string what, int identity, double offset, int expected)
    {
        await using var host = await RawClient.Connect(fixture.Server.Address, messagePack: true);
        await using var guest = await RawClient.Connect(fixture.Server.Address, messagePack: true);
        var received = new ConcurrentQueue<TransformUpdate>();
        host.Hub.On<TransformUpdate>(RoomProtocol.MovedMethod, received.Enqueue);
        var name = TestServers.RoomName();
        Assert.Equal(0, (await host.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(name, new RoomOptions(false, 2, 5000, 0)))).Code);
        Assert.Equal(0, (await guest.Join(name)).Code);
        Assert.Equal(0, (await guest.Hub.InvokeAsync<OperationReply>("Instantiate", new InstantiateRequest(GuestBall, "aimedBall0", 0, 0, 0))).Code);
        var start = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

        await guest.Move(GuestBall, x: 1, time: start);
        await guest.Move(identity, x: 99, time: double.IsFinite(offset) && Math.Abs(offset) < 1e6 ? start + offset : offset);
        await guest.Move(GuestBall, x: 7, time: start + 0.05);

        Assert.Equal(expected, (await guest.NextRefusal()).Code);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (received.Count < 2 && DateTime.UtcNow < deadline) await Task.Delay(10);
        await Task.Delay(200); // anything else would have come by now
        Assert.True(received.Select(u => u.X).SequenceEqual([1f, 7f]), $"{what}: the host received {string.Join(", ", received)}");
    }

    [Fact]
    public async Task Moves_beyond_the_senders_rate_are_refused_and_never_reach_the_other_player()
    {
        await using var server = await TestServers.Start(s => (s.Limits.MoveBurst, s.Limits.MovesPerSecond) = (3, 0.01));
        await using var host = await RawClient.Connect(server.Address, messagePack: true);
        await using var guest = await RawClient.Connect(server.Address, messagePack: true);
        var received = new ConcurrentQueue<TransformUpdate>();
        host.Hub.On<TransformUpdate>(RoomProtocol.MovedMethod, received.Enqueue);
        var name = TestServers.RoomName();
        Assert.Equal(0, (await host.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(name, new RoomOptions(false, 2, 5000, 0)))).Code);
        Assert.Equal(0, (await guest.Join(name)).Code);
        Assert.Equal(0, (await guest.Hub.InvokeAsync<OperationReply>("Instantiate", new InstantiateRequest(GuestBall, "aimedBall0", 0, 0, 0))).Code);
        var start = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

        for (var i = 1; i <= 5; i++) await guest.Move(GuestBall, x: i, time: start + i * 0.01);

        Assert.Equal(RoomErrors.TooManyRequests, (await guest.NextRefusal()).Code);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (received.Count < 3 && DateTime.UtcNow < deadline) await Task.Delay(10);
        await Task.Delay(200); // anything else would have come by now
        Assert.Equal([1f, 2f, 3f], received.Select(u => u.X));
    }
}
