using Swishmark.Online.Rooms;

namespace Swishmark.Rooms.Tests;

public sealed class LobbyTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Connecting_joins_the_lobby_and_disconnecting_reports_the_cause()
    {
        await using var device = new GameDevice(fixture.Server.Address);

        await device.ConnectToLobby("eu");
        Assert.True(await device.Do(c => c.IsConnected && c.InLobby));

        await device.DoOk(c => c.Disconnect());
        Assert.Equal(DisconnectCause.ClientRequest, await device.WaitFor<DisconnectCause>("disconnected"));
        Assert.False(await device.Do(c => c.IsConnected || c.InLobby));
        Assert.Equal(["connected", "lobby", "disconnected"], device.Reports.Select(r => r.Kind));
    }

    [Fact]
    public async Task Reports_arrive_only_on_the_main_thread_between_frames()
    {
        await using var host = new GameDevice(fixture.Server.Address);
        await using var guest = new GameDevice(fixture.Server.Address);
        var name = TestServers.RoomName();
        await host.ConnectToLobby();
        await guest.ConnectToLobby();
        await host.Create(name, new Swishmark.Rooms.Protocol.RoomOptions(false, 2, 1000, 0));
        await guest.Join(name);
        await host.WaitForSignal("entered");

        foreach (var device in new[] { host, guest })
        {
            Assert.NotEmpty(device.Reports);
            Assert.All(device.Reports, r =>
            {
                Assert.Equal(device.MainThreadId, r.ThreadId);
                Assert.True(r.DuringDispatch, $"\"{r.Kind}\" was raised outside the pump");
            });
        }
    }

    [Fact]
    public async Task Nothing_answering_reports_the_server_unreachable()
    {
        var nowhere = new Uri($"http://127.0.0.1:{TestServers.FreePort()}/");
        await using var device = new GameDevice(nowhere);

        await device.DoOk(c => c.Connect(""));

        Assert.Equal(DisconnectCause.ServerUnreachable, await device.WaitFor<DisconnectCause>("disconnected"));
        Assert.False(device.Client.EmbeddedServerRunning);
    }

    [Fact]
    public async Task Lobby_operations_need_a_connection()
    {
        await using var device = new GameDevice(fixture.Server.Address);

        Assert.False(await device.Do(c => c.JoinLobby()));
        Assert.False(await device.Do(c => c.CreateRoom("AB1", new Swishmark.Rooms.Protocol.RoomOptions(false, 2, 0, 0))));
        Assert.False(await device.Do(c => c.JoinRoom("AB1")));
        Assert.Null(await device.Do(c => c.Instantiate("flexibleBall0", default, 0)));
        Assert.False(await device.Do(c => c.Disconnect()));
    }

    [Fact]
    public async Task The_remote_configuration_comes_from_the_server_settings()
    {
        await using var device = new GameDevice(fixture.Server.Address);

        await device.Do(c => { c.FetchConfiguration(); return true; });
        await device.WaitForSignal("config");

        Assert.Equal("1.0.7", await device.Do(c => c.GetConfigString("Cversion", "")));
        Assert.Equal("fallback", await device.Do(c => c.GetConfigString("noSuchKey", "fallback")));
    }

    [Fact]
    public async Task A_fetch_with_no_server_completes_with_the_defaults()
    {
        await using var device = new GameDevice(new Uri($"http://127.0.0.1:{TestServers.FreePort()}/"));

        await device.Do(c => { c.FetchConfiguration(); return true; });
        await device.WaitForSignal("config");

        Assert.Equal("", await device.Do(c => c.GetConfigString("Cversion", "")));
        Assert.False(device.Client.EmbeddedServerRunning);
    }
}
