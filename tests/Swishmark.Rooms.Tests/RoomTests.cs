using System.Diagnostics;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

public sealed class RoomTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private static readonly RoomOptions twoPlayers = new(IsVisible: false, MaxPlayers: 2, PlayerTtlMs: 5000, EmptyRoomTtlMs: 0);

    private Task<GameDevice> Online(string region = "", TimeSpan? keepAlive = null) => GameDevice.Online(fixture.Server.Address, region, keepAlive);

    [Fact]
    public async Task The_creator_is_told_of_the_room_and_of_the_second_player()
    {
        await using var host = await Online();
        await using var guest = await Online();
        var name = TestServers.RoomName();

        var created = await host.Create(name, twoPlayers);
        var joined = await guest.Join(name);
        var entered = await host.WaitFor<RemotePlayer>("entered");

        Assert.Equal(["connected", "lobby", "created", "joined", "entered"], host.Reports.Select(r => r.Kind));
        Assert.Equal((1, 1, true), (created.LocalActor, created.PlayerCount, created.IsCreator));
        Assert.Equal((2, 2, false), (joined.LocalActor, joined.PlayerCount, joined.IsCreator));
        Assert.Equal((2, 2), (entered.Actor, entered.PlayerCount));
        Assert.Equal(2, (await host.Do(c => c.CurrentRoom))!.PlayerCount);
    }

    [Fact]
    public async Task Creating_a_name_that_exists_fails_with_the_clash_code()
    {
        await using var first = await Online();
        await using var second = await Online();
        var name = TestServers.RoomName();
        await first.Create(name, twoPlayers);

        await second.DoOk(c => c.CreateRoom(name, twoPlayers));

        Assert.Equal((32766, "A game with the specified id already exist."), await second.WaitFor<(int, string)>("createFailed"));
        Assert.Null(await second.Do(c => c.CurrentRoom));
    }

    [Fact]
    public async Task Joining_a_name_that_does_not_exist_fails_with_the_missing_code()
    {
        await using var guest = await Online();

        await guest.DoOk(c => c.JoinRoom("  "));

        Assert.Equal((32758, "Game does not exist"), await guest.WaitFor<(int, string)>("joinFailed"));
    }

    [Fact]
    public async Task A_full_room_refuses_a_third_player_even_while_a_member_is_only_inactive()
    {
        await using var host = await Online();
        await using var guest = await Online();
        await using var third = await Online();
        var name = TestServers.RoomName();
        await host.Create(name, twoPlayers);
        await guest.Join(name);

        await third.DoOk(c => c.JoinRoom(name));
        Assert.Equal((RoomErrors.RoomFull, RoomErrors.RoomFullMessage), await third.WaitFor<(int, string)>("joinFailed"));

        await guest.DoOk(c => c.LeaveRoom());
        await host.WaitFor<RemotePlayer>("left", p => p.IsInactive);
        await third.DoOk(c => c.JoinRoom(name));
        Assert.Equal(RoomErrors.RoomFull, (await third.WaitForNth<(int, string)>("joinFailed", 2)).Item1);
    }

    [Fact]
    public async Task The_same_name_in_two_regions_is_two_rooms()
    {
        await using var inEurope = await Online("eu");
        await using var inUs = await Online("us");
        await using var alsoEurope = await Online("");
        var name = TestServers.RoomName();

        Assert.Equal("eu", (await inEurope.Create(name, twoPlayers)).Region);
        Assert.Equal("us", (await inUs.Create(name, twoPlayers)).Region);
        var joined = await alsoEurope.Join(name); // the empty code is the server's default region

        Assert.Equal(("eu", 2), (joined.Region, joined.PlayerCount));
        await inEurope.WaitForSignal("entered");
        Assert.DoesNotContain(inUs.Reports, r => r.Kind == "entered");
    }

    [Fact]
    public async Task A_room_with_no_active_member_is_removed_after_its_empty_room_time_to_live()
    {
        await using var host = await Online();
        await using var later = await Online();
        var name = TestServers.RoomName();
        var emptyRoomTtl = TimeSpan.FromSeconds(3);
        // A long player time-to-live: the room goes by its own clock even with an inactive member in it.
        await host.Create(name, twoPlayers with { PlayerTtlMs = 60_000, EmptyRoomTtlMs = (int)emptyRoomTtl.TotalMilliseconds });

        await host.DoOk(c => c.LeaveRoom());
        var left = Stopwatch.StartNew();
        Assert.Equal(RoomErrors.NameTaken, await later.TryCreate(name, twoPlayers));

        int outcome;
        while ((outcome = await later.TryCreate(name, twoPlayers)) == RoomErrors.NameTaken)
            await Task.Delay(600); // within the room attempts allowed a second
        Assert.Equal(0, outcome);
        Assert.True(left.Elapsed >= emptyRoomTtl - TimeSpan.FromMilliseconds(100), $"the room was gone after {left.Elapsed}");
    }

    [Fact]
    public async Task A_player_who_left_rejoins_in_the_same_place_within_the_player_time_to_live()
    {
        await using var host = await Online();
        await using var guest = await Online();
        var name = TestServers.RoomName();
        await host.Create(name, twoPlayers with { PlayerTtlMs = 30_000 });
        var first = await guest.Join(name);

        await guest.DoOk(c => c.LeaveRoom());
        var left = await host.WaitFor<RemotePlayer>("left");
        Assert.Equal((first.LocalActor, true, 1), (left.Actor, left.IsInactive, left.PlayerCount));

        await guest.DoOk(c => c.JoinRoom(name));
        var again = await guest.WaitForNth<RoomInfo>("joined", 2);
        Assert.Equal((first.LocalActor, 2), (again.LocalActor, again.PlayerCount));
        Assert.Equal(first.LocalActor, (await host.WaitForNth<RemotePlayer>("entered", 2)).Actor);
    }

    [Fact]
    public async Task After_the_player_time_to_live_the_place_is_gone_and_a_return_is_a_new_player()
    {
        await using var host = await Online();
        await using var guest = await Online();
        var name = TestServers.RoomName();
        await host.Create(name, twoPlayers with { PlayerTtlMs = 300 });
        var first = await guest.Join(name);

        await guest.DoOk(c => c.LeaveRoom());
        var gone = await host.WaitFor<RemotePlayer>("left", p => !p.IsInactive);
        Assert.Equal((first.LocalActor, 1), (gone.Actor, gone.PlayerCount));

        await guest.DoOk(c => c.JoinRoom(name));
        var again = await guest.WaitForNth<RoomInfo>("joined", 2);
        Assert.NotEqual(first.LocalActor, again.LocalActor);
    }

    [Fact]
    public async Task A_client_that_goes_silent_is_timed_out_and_becomes_an_inactive_member()
    {
        await using var host = await Online();
        // Keep-alives far apart: after its join the client says nothing, as if its network had gone.
        await using var silent = await Online(keepAlive: TimeSpan.FromHours(1));
        var name = TestServers.RoomName();
        await host.Create(name, twoPlayers);
        var joined = await silent.Join(name);

        var left = await host.WaitFor<RemotePlayer>("left");

        Assert.Equal((joined.LocalActor, true, 1), (left.Actor, left.IsInactive, left.PlayerCount));
    }

    [Fact]
    public async Task Leaving_while_a_room_is_being_created_gives_the_attempt_up_without_a_report()
    {
        await using var quitter = await Online();
        await using var other = await Online();
        var abandoned = TestServers.RoomName();
        var next = TestServers.RoomName();

        Assert.True(await quitter.Do(c => c.CreateRoom(abandoned, twoPlayers with { EmptyRoomTtlMs = 0 }) && c.LeaveRoom()));

        // Once the attempt has run its course, the room is gone and the device may try again.
        int outcome;
        while ((outcome = await other.TryCreate(abandoned, twoPlayers)) == RoomErrors.NameTaken) await Task.Delay(600);
        Assert.Equal(0, outcome);
        await quitter.Until(c => c.CreateRoom(next, twoPlayers), "a new attempt is accepted");
        await quitter.WaitFor<RoomInfo>("joined", r => r.Name == next);
        Assert.DoesNotContain(quitter.Reports, r => r.Value is RoomInfo room && room.Name == abandoned);
        Assert.DoesNotContain(quitter.Reports, r => r.Kind is "createFailed");
    }

    [Fact]
    public async Task Leaving_and_entering_are_refused_where_they_make_no_sense()
    {
        await using var host = await Online();
        var name = TestServers.RoomName();

        Assert.False(await host.Do(c => c.LeaveRoom()));
        await host.Create(name, twoPlayers);
        Assert.False(await host.Do(c => c.CreateRoom(TestServers.RoomName(), twoPlayers)));
        Assert.False(await host.Do(c => c.JoinRoom(name)));
    }
}
