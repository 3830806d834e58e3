using System.Globalization;
using Swishmark.Engine;
using Swishmark.Engine.Ui;
using Swishmark.Online.Lobby;

namespace Swishmark.Online.Match;

// The rematch: after the end, both players press "Rematch" within a time limit; then each pays the entry
// fee again and the match starts afresh in the same room, with the same roles (the room's creator stays
// its creator). If the other leaves or the time runs out, the button says so and nothing is charged.
public partial class muliPlayersGameManager
{
    /// <summary>Seconds from the first request for the other player to ask too.</summary>
    public float rematchSeconds = 15;

    public UiButton? rematchButton;
    public UiText? rematchTMP;

    public const string RematchText = "Rematch", RematchStartingText = "Starting...", RematchLeftText = "Opponent left",
        RematchTimeUpText = "Time is up", RematchNoCoinsText = "Not enough coins";

    private Rematch? rematch;

    /// <summary>The lobby that took the fee; none for a match met without it, or played back from its replay.</summary>
    private NetworkManager? Lobby => Setup.IsReplay ? null : NetworkManager.nmInstance;
    private bool noCoinsForRematch;

    /// <summary>The rematch's state on this device (open until someone asks).</summary>
    public Rematch RematchOffer => rematch ??= new Rematch(rematchSeconds);

    private double RematchClock => Scene.Clock.UnscaledTime;

    // Which match of its room this is: 0 for the first, one more for each rematch. The room keeps each win
    // notice for players who come back, so a player rejoining after a rematch is handed the earlier matches'
    // wins too: the number in each win notice tells them apart. Both devices count the same rematches.
    private static (string? Room, int Number) matchInRoom;

    /// <summary>This match's number in its room (0 for the first, one more for each rematch).</summary>
    public static int MatchNumber => matchInRoom.Number;

    private void CountMatchInRoom()
    {
        // A replay's room is its recording's, not the game's: the count of the game's own rooms stays as it is.
        if (Setup.IsReplay) return;
        var room = Rooms?.CurrentRoom?.Name;
        if (room != matchInRoom.Room) matchInRoom = (room, 0);
    }

    // The match's number, as the previous version sends and reads it. A win that waits for the connection keeps it.
    private void SendWinNotice() => Send(OnlineNames.WinNotice, keep: true, MatchNumber);

    /// <summary>A win notice of this match, or one with no number (an older game's).</summary>
    private static bool IsOfThisMatch(Online.Rooms.RemoteCall call) =>
        call.Arguments.Count == 0 || call.Arguments[0].ValueKind != System.Text.Json.JsonValueKind.Number
        || (call.Arguments[0].TryGetInt32(out var number) && number == MatchNumber);

    /// <summary>The end panel's rematch control.</summary>
    public void requestRematch()
    {
        if (!gameEnded || RematchOffer.IsOver || RematchOffer.State == RematchState.Asked) return;
        if (Lobby is { } lobby && !lobby.CanPayRematch)
        {
            noCoinsForRematch = true;
            ShowRematch();
            return;
        }
        if (!RematchOffer.Ask(RematchClock)) return;
        Journal?.Add("rematch asked");
        Send(OnlineNames.RematchNotice, keep: false);
        AfterRematchChange();
    }

    private void OnRematchNotice()
    {
        if (RematchOffer.OtherAsked(RematchClock)) Journal?.Add("rematch offered");
        AfterRematchChange();
    }

    private void OnOpponentGoneForRematch()
    {
        if (rematch is null) return; // nobody asked: the end panel's button shows it when pressed
        rematch.OtherLeft();
        AfterRematchChange();
    }

    /// <summary>Each frame on the end panel: the time left on the button, and the end of the wait.</summary>
    public void TickRematch()
    {
        if (rematch is null || rematch.IsOver) return;
        rematch.Tick(RematchClock);
        AfterRematchChange();
    }

    private bool rematchStarted;

    private void AfterRematchChange()
    {
        ShowRematch();
        if (RematchOffer.State != RematchState.Agreed || rematchStarted) return;
        rematchStarted = true;
        // A replay ends before the frame that started the rematch: nothing of it is played again.
        if (Setup.IsReplay) return;
        // Each device pays for itself and opens the match afresh; the room and so the roles stay as they were.
        // A match met without the lobby (development and reviews) took no fee, and its rematch takes none either.
        if (Lobby is { } lobby && !lobby.PayRematch())
        {
            Log.Write("rematch: the fee could not be paid; back to the menu");
            leaveAndDisconnect();
            return;
        }
        Journal?.Add("rematch");
        matchInRoom = (matchInRoom.Room, matchInRoom.Number + 1);
        Scene.Director?.LoadAsync(Scene.BuildIndex);
    }

    private void ShowRematch()
    {
        var offer = RematchOffer;
        var left = ((int)Math.Ceiling(offer.SecondsLeft(RematchClock))).ToString(CultureInfo.InvariantCulture);
        var text = noCoinsForRematch && !offer.IsOver && offer.State != RematchState.Asked ? RematchNoCoinsText : offer.State switch
        {
            RematchState.Asked => $"Waiting... {left} s",
            RematchState.Offered => $"Rematch? {left} s",
            RematchState.Agreed => RematchStartingText,
            RematchState.OpponentLeft => RematchLeftText,
            RematchState.TimedOut => RematchTimeUpText,
            _ => RematchText,
        };
        if (rematchTMP is not null) rematchTMP.Text = text;
        if (rematchButton is not null) rematchButton.Interactable = offer.State is RematchState.Open or RematchState.Offered && !noCoinsForRematch;
    }
}
