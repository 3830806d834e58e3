using System.Diagnostics;
using Swishmark.Engine.Config;
using Swishmark.Engine.Scenes;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>The game's remote configuration against the real room server's configuration endpoint.</summary>
public class RemoteConfigTests
{
    private sealed class Listener : Component;

    private static (RemoteConfigClient Client, Listener Owner, List<string> Heard) Client(Uri server, TimeSpan timeout)
    {
        var client = new RemoteConfigClient(new ServerConfigProvider(server, RoomProtocol.ConfigurationPath), timeout);
        var scene = new Scene("config", 0, new GameServices());
        var owner = scene.CreateObject("listener").AddComponent(new Listener());
        var heard = new List<string>();
        client.Subscribe(owner, () => heard.Add(client.GetString("Cversion", "<none>")));
        return (client, owner, heard);
    }

    private static void Deliver(RemoteConfigClient client)
    {
        var watch = Stopwatch.StartNew();
        while (client.Pending > 0 && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            Thread.Sleep(5);
            client.DispatchPending();
        }
        Assert.Equal(0, client.Pending);
    }

    [Fact]
    public async Task The_game_reads_the_version_the_room_server_serves()
    {
        await using var server = await TestServers.Start(s => s.RemoteConfig["Cversion"] = "sw1sh-menu-2026.12-r1");
        var (client, _, heard) = Client(server.Address, TimeSpan.FromSeconds(5));
        client.RequestFetch();
        Deliver(client);
        Assert.Equal(["sw1sh-menu-2026.12-r1"], heard);
    }

    [Fact]
    public void A_server_that_is_not_there_answers_no_value_without_throwing()
    {
        var (client, _, heard) = Client(new Uri($"http://127.0.0.1:{TestServers.FreePort()}/"), TimeSpan.FromSeconds(2));
        client.RequestFetch();
        Deliver(client);
        Assert.Equal(["<none>"], heard);
    }
}
