using Swishmark.Content;
using Swishmark.Engine.Scenes;
using Swishmark.Online.Rooms;
using Swishmark.Profile;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Lobby;

// Two players in the room: the match style is set and the service loads the online match on both devices.
public sealed partial class NetworkManager
{
    // L8, the joiner.
    private void OnRoomJoined(RoomInfo room)
    {
        if (fee.Held) Seated(room);
        if (!fee.Held || room.IsCreator || room.PlayerCount != 2) return;
        isHost = false;
        StartMatch(room.Name);
    }

    // L8, the creator.
    private void OnPlayerEntered(RemotePlayer player)
    {
        if (!fee.Held || Service.CurrentRoom is not { IsCreator: true } room || player.PlayerCount != 2) return;
        StartMatch(room.Name);
    }

    private void StartMatch(string roomName)
    {
        SetProgress(0.69f);
        ShowLoading(GameTexts.T("lobby.loadingRoom"), roomName);
        Scene.Director?.KeepAcrossLoads(GameObject);
        loadMultiLevel();
    }

    // L9
    public void loadMultiLevel()
    {
        if (RoomKinds.FromWord(connectingToGame) is not { } kind)
        {
            // A room whose name says neither style cannot be played: give it up as a failed join.
            leaveRoom();
            JoinFailed(RoomErrors.InvalidRequest, "the room's name gives no kind of match");
            return;
        }
        PlayerStats.selectedMode = kind.SelectedMode();
        matchLoading = true;
        if (Service.LoadScene(OnlineMatchSceneIndex))
        {
            fee.Spend();
            return;
        }
        matchLoading = false;
        leaveRoom();
        JoinFailed(RoomErrors.NotInRoom, "the match could not be loaded for the room");
    }

    /// <summary>The service brings the room's scene: the lobby loads it when it is waiting for the match.</summary>
    private void OnSceneLoadRequested(int index)
    {
        if (!matchLoading || Scene.Director is not { } director || index < 0 || index >= director.BuildList.Count) return;
        matchLoading = false;
        director.LoadAsync(index);
    }
}
