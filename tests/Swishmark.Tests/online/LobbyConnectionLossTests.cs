using Swishmark.Online.Lobby;
using Swishmark.Profile;
using Swishmark.Rooms.Hosting;

namespace Swishmark.Tests.Online;

/// <summary>The server goes away in the middle of an attempt; each test has a server of its own to lose.</summary>
public sealed class LobbyConnectionLossTests : LobbyTest, IAsyncLifetime
{
    private RoomServer server = null!;

    public async Task InitializeAsync()
    {
        server = await RoomServer.StartAsync(RoomServerFixture.Settings());
        ServerAddress = server.Address;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task Losing_the_connection_while_waiting_in_a_created_room_ends_the_attempt_with_one_refund()
    {
        StartWithCoins(100);
        GoOnline();
        Click("Create Aimed Button");
        Until(() => Lobby.isHost, "the room is created");
        Assert.Equal(0, SavedCoins());

        await server.DisposeAsync();
        Until(() => ErrorShown, "the lost connection is told");

        Assert.Equal("It looks like you are not connected! \n Please check your internet connection!", ErrorText);
        Assert.False(LoadingShown);
        Assert.False(Lobby.isHost);
        Assert.Equal(100, PlayerStats.bCoins);
        Assert.Equal(100, SavedCoins());
        // Nothing is left to give back: a cancel now or a later report changes nothing.
        Lobby.cancelConnect();
        RunRealTime(0.3);
        Assert.Equal(100, SavedCoins());
        Assert.Equal(100, PlayerStats.bCoins);
    }
}
