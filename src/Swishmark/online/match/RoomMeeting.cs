using Swishmark.Engine;
using Swishmark.Engine.Host;
using Swishmark.Meta;
using Swishmark.Online.Rooms;
using Swishmark.Profile;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Match;

/// <summary>
/// For development and reviews: brings two copies of the game into one room by a name both are given,
/// without the lobby. Each connects and tries to join the room; the first finds none and creates it. When
/// the second arrives, the creator loads the online match for both. No fee is taken.
/// </summary>
public sealed class RoomMeeting
{
    public static readonly RoomOptions Options = new(IsVisible: false, MaxPlayers: 2, PlayerTtlMs: 45000, EmptyRoomTtlMs: 0);

    private readonly GameHost host;
    private readonly IRoomService rooms;
    private readonly string name;
    private bool creating;

    public RoomMeeting(GameHost host, string roomName, int roomType)
    {
        this.host = host;
        name = roomName;
        PlayerStats.selectedMode = Content.Catalog.OnlineRoomType(roomType);
        rooms = host.Services.Rooms;
        _ = host.Services.RoomObjects;
        rooms.AutomaticallySyncScene = true;
        rooms.PlayerName = PlayerNameSetting.StoredOrNone; // the name the other player sees, as through the lobby
        rooms.Connected += () => rooms.JoinRoom(name);
        rooms.RoomJoinFailed += (_, _) => Create();
        rooms.RoomCreationFailed += (code, message) =>
        {
            // Both arrived at once and the other created it: join that one.
            Log.Write($"meeting: could not create room {name}: {message}");
            creating = false;
            rooms.JoinRoom(name);
        };
        rooms.PlayerEntered += p =>
        {
            if (rooms.CurrentRoom is { IsCreator: true } && p.PlayerCount >= 2) rooms.LoadScene(2);
        };
        rooms.SceneLoadRequested += index =>
        {
            // Once: a second load of the scene being loaded would make this player's ball twice.
            if (host.Scenes.Active?.BuildIndex == index || host.Scenes.Loading?.Index == index) return;
            if (index >= 0 && index < host.Scenes.BuildList.Count) host.Scenes.LoadAsync(index);
        };
        if (!rooms.Connect("")) Log.Write("meeting: could not start connecting");
    }

    private void Create()
    {
        if (creating) return;
        creating = true;
        rooms.CreateRoom(name, Options);
    }
}
