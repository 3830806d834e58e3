using System.Globalization;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Scenes;
using Swishmark.Meta.Sharing;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Lobby;

// Room attempts: names for new rooms, creating one (and the invitation that follows it), joining one by
// name, and giving an attempt up. Each attempt takes the entry fee and gives it back if it fails.
public sealed partial class NetworkManager
{
    // ---- names ----

    /// <summary>The control that opens the room screen: fresh names for both kinds.</summary>
    public void getRoomNamesForLobbyrooms()
    {
        getaimedthrowRoomName();
        getFreethrowRoomName();
    }

    public void getFreethrowRoomName()
    {
        freeRoomName = generateRoomName(RoomNames.FreeStart, RoomNames.FreeEnd);
        if (freethrowRoomNameFieled is not null) freethrowRoomNameFieled.Text = freeRoomName;
    }

    public void getaimedthrowRoomName()
    {
        aimedRoomName = generateRoomName(RoomNames.AimedStart, RoomNames.AimedEnd);
        if (aimedthrowRoomNameFieled is not null) aimedthrowRoomNameFieled.Text = aimedRoomName;
    }

    // L4
    public string generateRoomName(int startN, int endN) => RoomNames.Generate(startN, endN, Scene.Random);

    // ---- creating ----

    public void connectToFreeGame() => CreateRoom(RoomKind.Free);

    public void connectToAimedGame() => CreateRoom(RoomKind.Aimed);

    // L5
    private void CreateRoom(RoomKind kind)
    {
        if (fee.Held) return; // one attempt at a time: the loading panel covers the controls meanwhile
        SetProgress(0);
        if (!connectedToMaster || !Service.IsConnected)
        {
            invitePending = null;
            DisplayNotConnectedToInternetErrorUI();
            return;
        }
        if (!fee.Affordable)
        {
            invitePending = null;
            ShowError(GameTexts.T("lobby.noCoinsCreate"));
            return;
        }
        fee.Take();
        var name = AttemptRoom = NameOf(kind);
        ShowLoading(Quoted("lobby.creating", name), name);
        connectingToGame = kind.Word();
        if (!Service.CreateRoom(name, kind.Options())) CreationFailed();
    }

    private void OnRoomCreated(RoomInfo room)
    {
        if (!fee.Held) return;
        Seated(room);
        Log.Write($"room \"{room.Name}\" created");
        SetProgress(0.42f);
        ShowLoading(Quoted("lobby.waiting", room.Name), room.Name);
        isHost = true;
        if (invitePending is not null)
        {
            // The invitation goes out once the room exists, under the name it was created with.
            invitePending = null;
            Noted?.Invoke(new LobbyNote(LobbyNote.Invitation, shareF.RoomInvitationText(room.Name), room.Name, null));
            (SF ??= FindSharing?.Invoke())?.ChallengeShareGame(room.Name);
        }
    }

    // L6
    private void OnRoomCreationFailed(int code, string message)
    {
        if (!fee.Held) return;
        if (code == RoomErrors.NameTaken || message == RoomErrors.NameTakenMessage)
        {
            var kind = RoomKinds.FromWord(connectingToGame) ?? RoomKind.Free;
            if (kind == RoomKind.Free) getFreethrowRoomName(); else getaimedthrowRoomName();
            var name = AttemptRoom = NameOf(kind);
            ShowLoading(Quoted("lobby.creatingAgain", name), name);
            if (!Service.CreateRoom(name, kind.Options())) CreationFailed();
            return;
        }
        Log.Write($"Unable to create a room: {code} {message}");
        CreationFailed();
    }

    private void CreationFailed()
    {
        invitePending = null;
        Hide(loadingUI);
        ShowError(GameTexts.T("lobby.noFreeRooms"));
        isHost = false;
        fee.Refund();
    }

    // L11: the invitation follows the room's creation (see OnRoomCreated).
    public void inviteFriedToFreeThrowRoom()
    {
        if (fee.Held) return;
        invitePending = RoomKind.Free;
        connectToFreeGame();
    }

    public void inviteFriedToAimedThrowRoom()
    {
        if (fee.Held) return;
        invitePending = RoomKind.Aimed;
        connectToAimedGame();
    }

    // ---- joining ----

    // L7
    public void joinGameRoom()
    {
        if (fee.Held) return;
        SetProgress(0);
        if (!connectedToMaster || !Service.IsConnected)
        {
            DisplayNotConnectedToInternetErrorUI();
            return;
        }
        var name = joinRoomNameFieled?.Text ?? "";
        if (name is "" or " ")
        {
            ShowError(GameTexts.T("lobby.noRoomName"));
            return;
        }
        if (!fee.Affordable)
        {
            ShowError(GameTexts.T("lobby.noCoinsJoin"));
            return;
        }
        fee.Take();
        AttemptRoom = name;
        SetProgress(0.32f);
        ShowLoading(Quoted("lobby.joining", name), name);
        var sent = Service.JoinRoom(name);
        evalRoomType(name);
        if (!sent) JoinFailed(RoomErrors.NotConnected, "the join could not be sent");
    }

    /// <summary>The kind a room name carries. A name that carries none is an attempt of no known kind ("un").</summary>
    public void evalRoomType(string rname) =>
        connectingToGame = RoomNames.KindOf(rname) is { } kind ? kind.Word() : RoomKinds.UnknownWord;

    private void OnRoomJoinFailed(int code, string message)
    {
        if (!fee.Held) return;
        JoinFailed(code, message);
    }

    private void JoinFailed(int code, string message)
    {
        Hide(loadingUI);
        var missing = code == RoomErrors.RoomNotFound || message == RoomErrors.RoomNotFoundMessage;
        ShowError(GameTexts.T(missing ? "lobby.roomMissing" : "lobby.joinFailed"));
        Log.Write(string.Format(CultureInfo.InvariantCulture, "Unable to join \n Error code is {0} and message is {1} ", code, message));
        isHost = false;
        fee.Refund();
    }

    // ---- leaving ----

    // L10
    public void cancelConnect()
    {
        if (matchLoading) return; // the room is full and the match on its way: nothing is left to cancel
        if (fee.Held)
        {
            invitePending = null;
            leaveRoom();
            fee.Refund();
        }
        else
        {
            Hide(lobbyUi);
            Show(playUI);
            disconnectFromServer();
        }
        connecting = false;
        Hide(loadingUI);
    }

    public void leaveRoom()
    {
        isHost = false;
        if (Scene.Services.HasRooms) Service.LeaveRoom();
    }

    public void disconnectFromServer()
    {
        if (Scene.Services.HasRooms) Service.Disconnect();
    }

    public void DisplayNotConnectedToInternetErrorUI() => ShowError(GameTexts.T("lobby.notConnected"));
}
