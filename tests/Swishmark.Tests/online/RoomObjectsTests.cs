using System.Numerics;
using Swishmark.Engine.Scenes;
using Swishmark.Online.Rooms;

namespace Swishmark.Tests.Online;

/// <summary>What the room says before a scene can take it is held for the scene, in order, and dropped with the room.</summary>
public sealed class RoomObjectsTests
{
    /// <summary>A room service whose reports the test raises; it owns what its actor 1 made.</summary>
    private sealed class FakeRooms : IRoomService
    {
        public bool IsConnected => true;
        public bool InLobby => false;
        public RoomInfo? CurrentRoom { get; set; } = new("R", "eu", 2, 2, 2);
        public bool AutomaticallySyncScene { get; set; }
        public bool Connect(string regionCode) => true;
        public bool JoinLobby() => true;
        public bool CreateRoom(string name, Swishmark.Rooms.Protocol.RoomOptions options) => true;
        public bool JoinRoom(string name) => true;
        public bool LeaveRoom() => true;
        public bool Disconnect() => true;
        public bool LoadScene(int sceneIndex) => true;
        public bool EnterQuickMatch(string kind, Swishmark.Rooms.Protocol.RoomOptions options) => true;
        public bool InQuickMatch => false;
        public string PlayerName { get; set; } = "";
        public string? OtherPlayerName => null;
        public NetworkIdentity? Instantiate(string template, Vector2 position, float rotation) => new(2001);
        public NetworkIdentity SceneIdentity(int number) => new(number);
        public bool IsMine(NetworkIdentity identity) => identity.Owner == 2;
        public void SendTransform(NetworkIdentity identity, Vector2 position, float rotation) { }
        public bool TrySampleTransform(NetworkIdentity identity, out Vector2 position, out float rotation)
        {
            (position, rotation) = (default, 0);
            return false;
        }
        public bool RemoteCall(NetworkIdentity identity, string method, bool keepForLaterArrivals, params object?[] arguments) => true;
        public void FetchConfiguration() { }
        public string GetConfigString(string key, string defaultValue) => defaultValue;
        public void DispatchPending() { }
#pragma warning disable CS0067 // the reports this test does not raise
        public event Action? Connected;
        public event Action? LobbyJoined;
        public event Action<DisconnectCause>? Disconnected;
        public event Action<RoomInfo>? RoomCreated;
        public event Action<int, string>? RoomCreationFailed;
        public event Action<RoomInfo>? RoomJoined;
        public event Action<int, string>? RoomJoinFailed;
        public event Action<RemotePlayer>? PlayerEntered;
        public event Action<RemotePlayer>? PlayerLeft;
        public event Action<int>? SceneLoadRequested;
        public event Action<NetworkObject>? ObjectCreated;
        public event Action<RemoteCall>? RemoteCallReceived;
        public event Action<int, string>? RequestRefused;
        public event Action? ConfigurationFetched;
        public event Action<int, string>? QuickMatchFailed;
#pragma warning restore CS0067

        public void Call(int target, string method) => RemoteCallReceived?.Invoke(new RemoteCall(new NetworkIdentity(target), method, 1, []));
        public void Created(int id, string template) => ObjectCreated?.Invoke(new NetworkObject(new NetworkIdentity(id), template, new Vector2(1, 2), 0));
        public void Joined(string room) => RoomJoined?.Invoke(new RoomInfo(room, "eu", 2, 2, 2));
        public void Lost(DisconnectCause cause) => Disconnected?.Invoke(cause);
    }

    private readonly FakeRooms rooms = new();
    private readonly RoomObjects objects;
    private readonly Scene scene = new("match", 2, new GameServices());
    private static readonly ObjectTemplate ball = new("ball", _ => { });

    public RoomObjectsTests() => objects = new RoomObjects(rooms);

    [Fact]
    public void Calls_and_objects_that_come_before_the_scene_are_handed_over_in_order_when_it_takes_them()
    {
        rooms.Created(1001, "ball");
        rooms.Call(1, "ready");
        rooms.Call(5, "other");
        rooms.Call(1, "scored");
        Assert.Equal((3, 1), (objects.HeldCalls, objects.HeldObjects));

        objects.UseScene(scene, [ball]);
        var copy = objects.Find(new NetworkIdentity(1001));
        Assert.NotNull(copy);
        Assert.False(copy.GetComponent<NetworkTransform>()!.IsMine);
        Assert.Equal(new Vector2(1, 2), copy.Transform.Position2D);
        var heard = new List<string>();
        objects.Listen(new NetworkIdentity(1), c => heard.Add(c.Method));
        Assert.Equal(["ready", "scored"], heard);
        Assert.Equal(1, objects.HeldCalls); // the call for another identity still waits

        rooms.Call(1, "won");
        Assert.Equal(["ready", "scored", "won"], heard);
    }

    [Fact]
    public void A_replayed_creation_of_an_object_already_shown_makes_no_second_copy_and_an_unknown_template_makes_none()
    {
        objects.UseScene(scene, [ball]);
        rooms.Created(1001, "ball");
        rooms.Created(1001, "ball");
        rooms.Created(1002, "no such template");
        Assert.Single(scene.Roots, r => r.Name == "ball");
        Assert.Null(objects.Find(new NetworkIdentity(1002)));
    }

    [Theory]
    [InlineData("a fresh room", true)]
    [InlineData("leaving on purpose", true)]
    [InlineData("a lost connection", false)]
    [InlineData("back in the same room", false)]
    public void What_is_held_goes_with_a_fresh_room_or_leaving_and_stays_through_a_lost_connection(string what, bool dropped)
    {
        rooms.Joined("R");
        rooms.Call(1, "won");
        rooms.Created(1001, "ball");
        switch (what)
        {
            case "a fresh room": rooms.Joined("S"); break;
            case "leaving on purpose": rooms.Lost(DisconnectCause.ClientRequest); break;
            case "a lost connection": rooms.Lost(DisconnectCause.ConnectionLost); break;
            case "back in the same room": rooms.Joined("R"); break;
        }
        Assert.Equal(dropped ? (0, 0) : (1, 1), (objects.HeldCalls, objects.HeldObjects));
    }

    [Fact]
    public void At_most_so_many_calls_wait_and_the_oldest_give_way()
    {
        for (var i = 0; i < RoomObjects.MaxHeld + 10; i++) rooms.Call(1, "call " + i);
        var heard = new List<string>();
        objects.Listen(new NetworkIdentity(1), c => heard.Add(c.Method));
        Assert.Equal(RoomObjects.MaxHeld, heard.Count);
        Assert.Equal("call 10", heard[0]);
    }

    [Fact]
    public void An_own_object_is_made_here_with_its_identity_and_offers_its_position()
    {
        objects.UseScene(scene, [ball]);
        var own = objects.Instantiate("ball", new Vector2(3, 4), 0);
        Assert.NotNull(own);
        Assert.True(own.GetComponent<NetworkTransform>()!.IsMine);
        Assert.Same(own, objects.Find(new NetworkIdentity(2001)));
        Assert.Null(objects.Instantiate("no such template", Vector2.Zero, 0));
    }
}
