using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Scenes;
using Swishmark.Online.Rooms;

namespace Swishmark.Online.Lobby;

// Connecting: the region, the service's lobby, and what a lost or refused connection does to an attempt.
public sealed partial class NetworkManager
{
    /// <summary>The control that opens online play: drops an old connection before the region choice.</summary>
    public void getConnectionReady()
    {
        Hide(serverSelectionPanel);
        Hide(roomPanel);
        Show(getServerReady);
        Disconnect();
    }

    // L2
    public void Disconnect()
    {
        Log.Write("disconnecting");
        connecting = false;
        // A connection still being made is dropped too; the service reports the end either way.
        if (Scene.Services.HasRooms && Service.Disconnect()) return;
        Log.Write("no need to disconnect");
        ShowRegionChoice();
    }

    /// <summary>The region list changed: its code goes into the service's connection settings.</summary>
    public void changeRegion() => ConnectionSettings.FixedRegion = LobbyRegions.CodeAt(serverList?.Value ?? initialRegion);

    // L3
    public void connectToMasterServer()
    {
        connecting = true;
        ShowLoading(GameTexts.T("lobby.connecting"), null);
        Service.PlayerName = PlayerName; // the name chosen in the settings when going online
        if (Service.Connect(ConnectionSettings.FixedRegion)) return;
        // Already online (an old connection that was not dropped): carry on from there.
        if (Service.IsConnected) OnConnected();
    }

    private void OnConnected()
    {
        if (Service.InLobby) { OnLobbyJoined(); return; }
        if (!Service.JoinLobby()) LobbyUnreachable();
    }

    private void OnLobbyJoined()
    {
        connectedToMaster = true;
        connecting = false;
        Hide(loadingUI);
    }

    private void OnRequestRefused(int code, string message)
    {
        Log.Write($"rooms: refused ({code}): {message}");
        // The lobby join is answered this way when it fails.
        if (connecting && !Service.InLobby) LobbyUnreachable();
    }

    private void LobbyUnreachable()
    {
        connecting = false;
        Hide(loadingUI);
        ShowError(GameTexts.T("lobby.unreachable"));
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        ShowRegionChoice();
        Log.Write("on disc");
        if (fee.Held && !matchLoading)
        {
            // The connection went in the middle of an attempt: it cannot go on, and its fee comes back.
            isHost = false;
            invitePending = null;
            Hide(loadingUI);
            DisplayNotConnectedToInternetErrorUI();
            fee.Refund();
        }
        else if (connecting && cause != DisconnectCause.ClientRequest)
        {
            // No server answered (or it turned the game down): say so rather than keep the connecting text up.
            connecting = false;
            Hide(loadingUI);
            ShowError(GameTexts.T("lobby.unreachable"));
        }
        connecting = false;
    }
}
