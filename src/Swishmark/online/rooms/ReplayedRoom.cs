using System.Numerics;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Rooms;

/// <summary>
/// The room of an online match played back from its replay: it answers what the match scene reads of its room
/// (which side this device was, the opponent's name, its own identities) as the recording says, and sends
/// and reports nothing. What the room told the match comes from the recording's notices, so no network is
/// needed and nothing reaches a real room.
/// </summary>
public sealed class ReplayedRoom(bool isCreator, string? opponentName) : IRoomService
{
    private const int OtherActor = RoomProtocol.CreatorActor + 1;
    private readonly int localActor = isCreator ? RoomProtocol.CreatorActor : OtherActor;
    private int created;

    public bool IsConnected => true;
    public bool InLobby => false;
    public RoomInfo? CurrentRoom { get; } = new("replay", "", isCreator ? RoomProtocol.CreatorActor : OtherActor, 2, 2);
    public bool AutomaticallySyncScene { get; set; }
    public bool InQuickMatch => false;
    public string PlayerName { get; set; } = "";
    public string? OtherPlayerName { get; } = opponentName;

    public bool Connect(string regionCode) => false;
    public bool JoinLobby() => false;
    public bool CreateRoom(string name, RoomOptions options) => false;
    public bool JoinRoom(string name) => false;
    public bool LeaveRoom() => false;
    public bool Disconnect() => false;
    public bool EnterQuickMatch(string kind, RoomOptions options) => false;
    public bool LoadScene(int sceneIndex) => false;

    /// <summary>The own objects get this device's identities, as the room gave them, so the scene is made as it was.</summary>
    public NetworkIdentity? Instantiate(string template, Vector2 position, float rotation) =>
        new NetworkIdentity(localActor * RoomProtocol.IdentitiesPerActor + ++created);

    public NetworkIdentity SceneIdentity(int number) => new(number);
    public bool IsMine(NetworkIdentity identity) => identity.Owner == localActor;
    public void SendTransform(NetworkIdentity identity, Vector2 position, float rotation) { }

    public bool TrySampleTransform(NetworkIdentity identity, out Vector2 position, out float rotation)
    {
        position = default;
        rotation = 0;
        return false;
    }

    public bool RemoteCall(NetworkIdentity identity, string method, bool keepForLaterArrivals, params object?[] arguments) => false;
    public void FetchConfiguration() { }
    public string GetConfigString(string key, string defaultValue) => defaultValue;
    public void DispatchPending() { }

    // Nothing is ever reported: the recording's notices stand for what the room said.
    public event Action? Connected { add { } remove { } }
    public event Action? LobbyJoined { add { } remove { } }
    public event Action<DisconnectCause>? Disconnected { add { } remove { } }
    public event Action<RoomInfo>? RoomCreated { add { } remove { } }
    public event Action<int, string>? RoomCreationFailed { add { } remove { } }
    public event Action<RoomInfo>? RoomJoined { add { } remove { } }
    public event Action<int, string>? RoomJoinFailed { add { } remove { } }
    public event Action<RemotePlayer>? PlayerEntered { add { } remove { } }
    public event Action<int, string>? QuickMatchFailed { add { } remove { } }
    public event Action<RemotePlayer>? PlayerLeft { add { } remove { } }
    public event Action<int>? SceneLoadRequested { add { } remove { } }
    public event Action<NetworkObject>? ObjectCreated { add { } remove { } }
    public event Action<RemoteCall>? RemoteCallReceived { add { } remove { } }
    public event Action<int, string>? RequestRefused { add { } remove { } }
    public event Action? ConfigurationFetched { add { } remove { } }
}
