using System.Globalization;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Meta;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Lobby;

// Quick match: instead of a room by name, the service finds an opponent of the chosen style in the
// region. It is a room attempt like the others: the same fee, taken and given back by the same rules.
// Once paired the lobby is in a room as its creator (the one who waited longer) or as the joiner, and
// the rest is a private room's.
public sealed partial class NetworkManager
{
    /// <summary>How long a player waits for an opponent before the lobby gives up and gives the fee back.</summary>
    public float quickMatchSeconds = 60;

    // Game time (unscaled) when the wait began; null while not waiting.
    private double? waitStarted;
    private int shownSeconds = -1;

    /// <summary>Waiting for an opponent (fee taken, not paired yet).</summary>
    public bool LookingForOpponent => waitStarted is not null;

    /// <summary>The name the other player sees: the one chosen in the settings.</summary>
    public string PlayerName => PlayerNameSetting.Current;

    /// <summary>The other player's name in the current room, or null when there is none or it gave none.</summary>
    public string? OpponentName => service?.OtherPlayerName;

    /// <summary>Whether the player has the fee for a rematch.</summary>
    public bool CanPayRematch => fee.Affordable;

    /// <summary>A rematch was agreed: the fee is taken again, saved, and spent on the new match at once. False (nothing taken) without the coins.</summary>
    public bool PayRematch()
    {
        if (!fee.Affordable) return false;
        fee.Take();
        fee.Spend();
        return true;
    }

    public void quickMatchFree() => QuickMatch(RoomKind.Free);

    public void quickMatchAimed() => QuickMatch(RoomKind.Aimed);

    private void QuickMatch(RoomKind kind)
    {
        if (fee.Held) return;
        SetProgress(0);
        if (!connectedToMaster || !Service.IsConnected)
        {
            DisplayNotConnectedToInternetErrorUI();
            return;
        }
        if (!fee.Affordable)
        {
            ShowError(GameTexts.T("lobby.noCoinsQuick"));
            return;
        }
        fee.Take();
        AttemptRoom = "";
        connectingToGame = kind.Word();
        waitStarted = Scene.Clock.UnscaledTime;
        shownSeconds = -1;
        ShowWait();
        if (!Service.EnterQuickMatch(kind.Word(), kind.Options())) QuickMatchOver("lobby.quickFailed");
    }

    protected internal override void Update()
    {
        if (waitStarted is not { } started) return;
        if (!fee.Held)
        {
            // Cancelled, or the connection went: the attempt is over already.
            waitStarted = null;
            return;
        }
        if (Scene.Clock.UnscaledTime - started >= quickMatchSeconds)
        {
            leaveRoom();
            QuickMatchOver("lobby.quickTimedOut");
            return;
        }
        ShowWait();
    }

    /// <summary>"Looking for an opponent..." with the whole seconds waited, rewritten when they change.</summary>
    private void ShowWait()
    {
        var seconds = (int)(Scene.Clock.UnscaledTime - waitStarted!.Value);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        ShowLoading(WaitText(seconds), null);
    }

    public static string WaitText(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, GameTexts.T("lobby.lookingForOpponent"), seconds / 60, seconds % 60);

    /// <summary>Paired (or in a room by any attempt): the wait is over and the attempt has its room.</summary>
    private void Seated(RoomInfo room)
    {
        if (waitStarted is null) return;
        waitStarted = null;
        AttemptRoom = room.Name;
    }

    private void OnQuickMatchFailed(int code, string message)
    {
        if (waitStarted is null || !fee.Held) return;
        Log.Write($"quick match ended ({code}): {message}");
        QuickMatchOver(code == QuickMatchErrors.WaitedTooLong ? "lobby.quickEnded" : "lobby.quickFailed");
    }

    private void QuickMatchOver(string textName)
    {
        waitStarted = null;
        Hide(loadingUI);
        ShowError(string.Format(CultureInfo.InvariantCulture, GameTexts.T(textName), (int)quickMatchSeconds));
        isHost = false;
        fee.Refund();
    }
}
