using System.Numerics;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Rooms;

/// <summary>
/// The realtime room service as the game sees it. Operations return at once (false when they cannot be
/// sent, for example when not connected); what the service answers arrives later as reports. Every
/// report is raised inside <see cref="DispatchPending"/>, which the game loop calls once per frame
/// between frames, so no report ever lands in the middle of a frame.
/// </summary>
public interface IRoomService
{
    /// <summary>Connected to the service (the connection report has been raised, the disconnection one not yet).</summary>
    bool IsConnected { get; }
    bool InLobby { get; }
    /// <summary>The room this device sits in, or null.</summary>
    RoomInfo? CurrentRoom { get; }
    /// <summary>When on, a scene the room's creator loads is reported to this device too, also on joining later.</summary>
    bool AutomaticallySyncScene { get; set; }

    bool Connect(string regionCode);
    bool JoinLobby();
    bool CreateRoom(string name, RoomOptions options);
    /// <summary>Joins by name; joining the room this player was last in again takes its place back, even from a connection the server still holds.</summary>
    bool JoinRoom(string name);
    /// <summary>
    /// Leaves the room; this device stays an inactive member until the room's player time-to-live ends.
    /// While a room is being created or joined, gives that attempt up: no report of it follows.
    /// </summary>
    bool LeaveRoom();
    bool Disconnect();

    /// <summary>
    /// Waits for an opponent of a style ("free" or "aimed") in the connected region. When the service pairs
    /// this device it sits in a new room as if it had created it (<see cref="RoomCreated"/>, then
    /// <see cref="RoomJoined"/>) or joined it; when it gives the wait up, <see cref="QuickMatchFailed"/>.
    /// <see cref="LeaveRoom"/> gives the wait up from this side, with no report.
    /// </summary>
    bool EnterQuickMatch(string kind, RoomOptions options);

    /// <summary>Waiting for an opponent.</summary>
    bool InQuickMatch { get; }

    /// <summary>The name the other members see, sent when connecting; "" for none.</summary>
    string PlayerName { get; set; }

    /// <summary>The name of the other member of the current room, or null when there is none (yet) or it gave none.</summary>
    string? OtherPlayerName { get; }

    /// <summary>The room's creator loads a scene by list index for the whole room.</summary>
    bool LoadScene(int sceneIndex);

    /// <summary>
    /// Creates an object from a registered template on every member's device. This device gets the
    /// identity back at once and makes its own object; the others get <see cref="ObjectCreated"/>.
    /// Null when not in a room.
    /// </summary>
    NetworkIdentity? Instantiate(string template, Vector2 position, float rotation);

    /// <summary>An identity of the scene (1 to 999), owned by the room's creator.</summary>
    NetworkIdentity SceneIdentity(int number);

    bool IsMine(NetworkIdentity identity);

    /// <summary>
    /// The latest position and rotation (radians) of an object this client created with <see cref="Instantiate"/>;
    /// sent to the copies at the service's rate. The server relays no moves of other objects.
    /// </summary>
    void SendTransform(NetworkIdentity identity, Vector2 position, float rotation);

    /// <summary>Where a copy of another player's object should be drawn now, smoothed between updates.</summary>
    bool TrySampleTransform(NetworkIdentity identity, out Vector2 position, out float rotation);

    /// <summary>Runs the method of that name on the other members' copies; a kept call is replayed to later arrivals, in order.</summary>
    bool RemoteCall(NetworkIdentity identity, string method, bool keepForLaterArrivals, params object?[] arguments);

    /// <summary>Asks for the remote configuration; <see cref="ConfigurationFetched"/> follows, also when nothing answered.</summary>
    void FetchConfiguration();
    string GetConfigString(string key, string defaultValue);

    /// <summary>Raises the reports that arrived since the last call, in order, on the calling thread.</summary>
    void DispatchPending();

    event Action? Connected;
    event Action? LobbyJoined;
    event Action<DisconnectCause>? Disconnected;
    event Action<RoomInfo>? RoomCreated;
    event Action<int, string>? RoomCreationFailed;
    event Action<RoomInfo>? RoomJoined;
    event Action<int, string>? RoomJoinFailed;
    event Action<RemotePlayer>? PlayerEntered;
    /// <summary>The service gave up this device's wait for an opponent (code and message), such as after too long a wait.</summary>
    event Action<int, string>? QuickMatchFailed;
    event Action<RemotePlayer>? PlayerLeft;
    event Action<int>? SceneLoadRequested;
    event Action<NetworkObject>? ObjectCreated;
    event Action<RemoteCall>? RemoteCallReceived;
    /// <summary>The service refused something this device sent (code and message), such as a call with an unregistered name.</summary>
    event Action<int, string>? RequestRefused;
    event Action? ConfigurationFetched;
}
