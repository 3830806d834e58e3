using System.Net.Sockets;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

public sealed class EmbeddedServerTests
{
    [Fact]
    public async Task Going_online_with_no_server_starts_the_games_own_and_a_second_copy_plays_on_it()
    {
        var address = new Uri($"http://127.0.0.1:{TestServers.FreePort()}/");
        var settings = new RoomSettings(new Dictionary<string, Uri> { [""] = address }, StartEmbeddedServer: true);
        await using var first = new GameDevice(address, settings);
        await using var second = new GameDevice(address, settings);

        Assert.False(first.Client.EmbeddedServerRunning);
        Assert.False(Answers(address), "a server was started before anyone went online");

        await first.ConnectToLobby();
        await second.ConnectToLobby();

        Assert.True(first.Client.EmbeddedServerRunning);
        Assert.False(second.Client.EmbeddedServerRunning); // it found the first copy's server
        var name = TestServers.RoomName();
        await first.Create(name, new RoomOptions(false, 2, 45000, 10));
        Assert.Equal(2, (await second.Join(name)).PlayerCount);
    }

    [Fact]
    public async Task Two_copies_going_online_at_the_same_moment_both_get_in_on_one_of_their_servers()
    {
        var address = new Uri($"http://127.0.0.1:{TestServers.FreePort()}/");
        var settings = new RoomSettings(new Dictionary<string, Uri> { [""] = address }, StartEmbeddedServer: true);
        await using var first = new GameDevice(address, settings);
        await using var second = new GameDevice(address, settings);

        await Task.WhenAll(first.ConnectToLobby(), second.ConnectToLobby());

        Assert.True(first.Client.EmbeddedServerRunning ^ second.Client.EmbeddedServerRunning);
        var name = TestServers.RoomName();
        await first.Create(name, new RoomOptions(false, 2, 45000, 10));
        Assert.Equal(2, (await second.Join(name)).PlayerCount);
    }

    private static bool Answers(Uri address)
    {
        using var probe = new TcpClient();
        try
        {
            probe.Connect(address.Host, address.Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
