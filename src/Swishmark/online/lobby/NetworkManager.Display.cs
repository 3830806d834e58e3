using System.Globalization;
using Swishmark.Content;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;

namespace Swishmark.Online.Lobby;

// What the lobby shows: its panels, the loading text and bar, the error panel, and the notes it raises.
public sealed partial class NetworkManager
{
    private string NameOf(RoomKind kind) => kind == RoomKind.Free ? freeRoomName : aimedRoomName;

    private static string Quoted(string textName, string roomName) => string.Format(CultureInfo.InvariantCulture, GameTexts.T(textName), roomName);

    private void ShowRegionChoice()
    {
        Hide(roomPanel);
        Show(serverSelectionPanel);
        Hide(getServerReady);
    }

    private void ShowLoading(string text, string? roomName)
    {
        if (multiloadingTextTmp is not null) multiloadingTextTmp.Text = text;
        Show(loadingUI);
        Noted?.Invoke(new LobbyNote(LobbyNote.Loading, text, roomName, progressBar?.FillAmount));
    }

    private void SetProgress(float value)
    {
        if (progressBar is not null) progressBar.FillAmount = value;
    }

    private void ShowError(string text)
    {
        if (errorText is not null) errorText.Text = text;
        Show(errorUI);
        Noted?.Invoke(new LobbyNote(LobbyNote.Error, text, null, null));
    }

    // Panels of a menu that has gone (the lobby lives on in the match) are left alone.
    private static void Show(GameObject? panel)
    {
        if (panel is { IsAlive: true }) UiScreen.Show(panel);
    }

    private static void Hide(GameObject? panel)
    {
        if (panel is { IsAlive: true }) UiScreen.Hide(panel);
    }
}
