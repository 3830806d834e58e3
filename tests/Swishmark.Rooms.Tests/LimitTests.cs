using System.Net;
using System.Net.Http.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Online;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>
/// Limits that hold for the whole node, however many connections a client spreads its requests over.
/// Each case runs a server of its own with that limit set low; the tests' clients all come from 127.0.0.1.
/// </summary>
public sealed class LimitTests
{
    private static readonly RoomOptions lingering = new(false, 2, 5000, 60_000); // stays after its creator leaves

    public enum Cap { ConnectionsPerAddress, ConnectionRatePerAddress, RoomsPerAddress, RoomsInAll, RoomCreationRatePerAddress, MemoryBudget }

    public static TheoryData<Cap, int> Caps => new()
    {
        { Cap.ConnectionsPerAddress, RoomErrors.TooManyConnections },
        { Cap.ConnectionRatePerAddress, RoomErrors.TooManyConnections },
        { Cap.RoomsPerAddress, RoomErrors.TooManyRoomsFromAddress },
        { Cap.RoomsInAll, RoomErrors.ServerFull },
        { Cap.RoomCreationRatePerAddress, RoomErrors.TooManyRequests },
        { Cap.MemoryBudget, RoomErrors.ServerLowOnMemory },
    };

    private static void Limit(Cap cap, RoomServerSettings s)
    {
        switch (cap)
        {
            case Cap.ConnectionsPerAddress: s.Limits.MaxConnectionsPerAddress = 2; break;
            case Cap.ConnectionRatePerAddress: (s.Limits.ConnectionBurstPerAddress, s.Limits.ConnectionsPerSecondPerAddress) = (2, 0.01); break;
            case Cap.RoomsPerAddress: s.Limits.MaxRoomsPerAddress = 2; break;
            case Cap.RoomsInAll: s.Limits.MaxRooms = 2; break;
            case Cap.RoomCreationRatePerAddress: (s.Limits.RoomCreationBurstPerAddress, s.Limits.RoomCreationsPerSecondPerAddress) = (2, 0.01); break;
            case Cap.MemoryBudget: s.Limits.MemoryBudgetMegabytes = 1; break; // any running server is past that
        }
    }

    /// <summary>Three clients each ask for a room, each on a connection of its own: the third is refused (or the first, for memory).</summary>
    [Theory]
    [MemberData(nameof(Caps))]
    public async Task A_cap_for_the_whole_node_refuses_with_its_own_code(Cap cap, int expected)
    {
        await using var server = await TestServers.Start(s => Limit(cap, s));
        var clients = new List<RawClient>();
        var codes = new List<int>();
        try
        {
            for (var i = 0; i < 3; i++)
            {
                var client = await RawClient.Connect(server.Address, hello: false);
                clients.Add(client);
                var hello = await client.Hub.InvokeAsync<HelloReply>("Hello", new HelloRequest(RoomProtocol.Version, "", "p" + i));
                codes.Add(hello.Code != 0 ? hello.Code
                    : (await client.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(TestServers.RoomName(), lingering))).Code);
            }
        }
        finally
        {
            foreach (var client in clients) await client.DisposeAsync();
        }

        Assert.Equal(cap == Cap.MemoryBudget ? [expected, expected, expected] : [0, 0, expected], codes);
    }

    [Fact]
    public async Task A_refused_connection_is_closed_after_it_hears_why()
    {
        await using var server = await TestServers.Start(s => s.Limits.MaxConnectionsPerAddress = 1);
        await using var first = await RawClient.Connect(server.Address);
        await using var second = await RawClient.Connect(server.Address, hello: false);

        var hello = await second.Hub.InvokeAsync<HelloReply>("Hello", new HelloRequest(RoomProtocol.Version, "", "second"));

        Assert.Equal(RoomErrors.TooManyConnections, hello.Code);
        await second.Closed.Task.WaitAsync(TimeSpan.FromSeconds(20));
        await first.DisposeAsync(); // its place is free again
        await using var third = await RawClient.Connect(server.Address);
    }

    [Fact]
    public async Task A_connection_that_never_says_hello_is_closed_at_the_deadline_and_one_that_did_stays()
    {
        await using var server = await TestServers.Start(s => s.Limits.HelloTimeoutSeconds = 1);
        await using var greeted = await RawClient.Connect(server.Address);
        await using var silent = await RawClient.Connect(server.Address, hello: false);

        await silent.Closed.Task.WaitAsync(TimeSpan.FromSeconds(20));
        await Task.Delay(TimeSpan.FromSeconds(1.5)); // past the deadline for the one that said hello too

        Assert.Equal(HubConnectionState.Connected, greeted.Hub.State);
        Assert.Equal(0, (await greeted.Hub.InvokeAsync<OperationReply>("JoinLobby")).Code);
        Assert.Equal(1, server.Health.Connections);
    }

    [Fact]
    public async Task A_room_that_ends_gives_its_address_its_place_back()
    {
        await using var server = await TestServers.Start(s => s.Limits.MaxRoomsPerAddress = 1);
        await using var client = await RawClient.Connect(server.Address);
        var shortLived = new RoomOptions(false, 2, 0, 0);

        Assert.Equal(0, (await client.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(TestServers.RoomName(), shortLived))).Code);
        Assert.Equal(0, (await client.Hub.InvokeAsync<OperationReply>("LeaveRoom")).Code);

        var code = -1;
        for (var tries = 0; tries < 100 && code != 0; tries++) // the room ends on its own timer, a moment after the leave
        {
            await Task.Delay(50);
            code = (await client.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest(TestServers.RoomName(), shortLived))).Code;
            Assert.True(code is 0 or RoomErrors.TooManyRoomsFromAddress or RoomErrors.TooManyRequests, $"unexpected code {code}");
        }
        Assert.Equal(0, code);
    }

    [Fact]
    public async Task The_win_notice_is_kept_in_a_room_whose_history_another_member_filled()
    {
        await using var server = await TestServers.Start();
        await using var host = await GameDevice.Online(server.Address);
        var name = TestServers.RoomName();
        await host.Create(name, new RoomOptions(false, 3, 5000, 0));
        await using var filler = await RawClient.Connect(server.Address);
        Assert.Equal(0, (await filler.Join(name)).Code);
        var big = "[\"" + new string('x', 1000) + "\"]";
        var full = false;
        for (var i = 0; i < 200 && !full; i++)
        {
            var reply = await filler.Call(1, OnlineNames.ScoreNotice, big, keep: true);
            full = reply.Code == RoomErrors.RoomHistoryFull;
            Assert.True(reply.Code is 0 or RoomErrors.RoomHistoryFull or RoomErrors.TooManyRequests, $"unexpected code {reply.Code}");
            if (reply.Code == RoomErrors.TooManyRequests) await Task.Delay(100);
        }
        Assert.True(full, "the history never filled");

        await host.DoOk(c => c.RemoteCall(c.SceneIdentity(1), OnlineNames.WinNotice, true, 12));
        await using var late = await GameDevice.Online(server.Address);
        await late.Join(name);

        var replayed = await late.WaitFor<RemoteCall>("call", c => c.Method == OnlineNames.WinNotice);
        Assert.Equal(12, replayed.Arguments.Single().GetInt32());
        Assert.DoesNotContain(host.Reports, r => r.Kind == "refused");
        var scores = late.All<RemoteCall>("call").Count(c => c.Method == OnlineNames.ScoreNotice);
        Assert.InRange(scores * 1000, 1, server.Settings.Limits.MaxKeptBytesPerRoom); // the filler's calls, within the byte cap
    }

    [Fact]
    public async Task The_health_endpoint_reports_readiness_members_rooms_and_queues()
    {
        await using var server = await TestServers.Start();
        await using var host = await GameDevice.Online(server.Address);
        await using var guest = await GameDevice.Online(server.Address);
        var name = TestServers.RoomName();
        await host.Create(name, new RoomOptions(false, 2, 5000, 0));
        await guest.Join(name);
        using var http = new HttpClient();

        var response = await http.GetAsync(new Uri(server.Address, HealthReport.Path));
        var health = await response.Content.ReadFromJsonAsync<HealthReport>();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal((true, "ok", 1, 2, 2, 1), (health!.Ready, health.State, health.Nodes, health.Connections, health.Members, health.Rooms));
        Assert.InRange(health.QueueDepth, 0, server.Settings.Limits.MaxQueuedMessagesPerMember * 2);
    }

    [Fact]
    public async Task A_node_past_its_memory_budget_says_it_is_not_ready()
    {
        await using var server = await TestServers.Start(s => s.Limits.MemoryBudgetMegabytes = 1);
        using var http = new HttpClient();

        var response = await http.GetAsync(new Uri(server.Address, HealthReport.Path));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.Contains("memory", (await response.Content.ReadFromJsonAsync<HealthReport>())!.State);
    }
}
