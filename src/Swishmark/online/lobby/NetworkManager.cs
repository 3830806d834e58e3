using System.Globalization;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Meta;
using Swishmark.Meta.Sharing;
using Swishmark.Online.Rooms;
using Swishmark.Profile;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Lobby;

/// <summary>
/// The online lobby of the main menu: connects to the room service in the region the player picks, makes
/// up room names, creates a private two-player room or joins one by name, takes the entry fee and gives
/// it back when the attempt fails, and once two players are in the room sets the match style and has the
/// service load the online match on both devices. Lives on a root object of its own that is kept alive into
/// the online match, where <see cref="nmInstance"/> tells the match who created the room.
/// <para>
/// An attempt is the time from taking the fee to the match loading (fee spent) or the attempt ending
/// (fee given back): a failed creation or join, the player's cancel, a lost connection. Whatever ends it,
/// <see cref="EntryFee"/> gives back at most one fee.
/// </para>
/// </summary>
public sealed partial class NetworkManager : Component
{
    /// <summary>The online match scene's place in the build list.</summary>
    public const int OnlineMatchSceneIndex = 2;

    /// <summary>The single live lobby; the online match reads it.</summary>
    public static NetworkManager? nmInstance;

    /// <summary>True once the device has joined the service's lobby; never set back.</summary>
    public static bool connectedToMaster;

    /// <summary>The kind of the last room attempt ("free" or "aimed"); empty until the first.</summary>
    public string connectingToGame = "";
    public string freeRoomName = "";
    public string aimedRoomName = "";
    public bool isHost;

    public GameObject? serverSelectionPanel;
    public GameObject? getServerReady;
    public UiDropdown? serverList;
    public GameObject? loadingUI;
    public UiImage? progressBar;
    public UiText? multiloadingTextTmp;
    public GameObject? errorUI;
    public UiText? errorText;
    public GameObject? lobbyUi;
    public GameObject? playUI;
    /// <summary>The room screen inside the lobby: create, invite, join.</summary>
    public GameObject? roomPanel;
    public UiTextField? freethrowRoomNameFieled;
    public UiTextField? aimedthrowRoomNameFieled;
    public UiTextField? joinRoomNameFieled;
    public singleModeSelector? SMS;
    /// <summary>The sharing component, for invitations.</summary>
    public shareF? SF;
    /// <summary>Finds the sharing component when <see cref="SF"/> is not set (the menu builds it when first needed).</summary>
    public Func<shareF?>? FindSharing;

    /// <summary>The region list's entry when the lobby is made.</summary>
    public int initialRegion;

    private readonly EntryFee fee;
    private IRoomService? service;
    private NetworkManager? retired;
    private bool removed;
    private bool connecting;
    private bool matchLoading;
    private RoomKind? invitePending;

    public NetworkManager() => fee = new EntryFee(() => SMS?.updatePlayerStatPanel());

    /// <summary>Coins each room attempt costs.</summary>
    public int entryFee
    {
        get => fee.Amount;
        set => fee.Amount = value;
    }

    /// <summary>The name of the room of the last attempt (created, being created or joined); empty until the first.</summary>
    public string AttemptRoom { get; private set; } = "";

    /// <summary>Whether the fee of an attempt is taken and neither spent on a match nor given back.</summary>
    public bool FeeHeld => fee.Held;

    /// <summary>What the lobby shows, as it shows it: a loading text (with the bar's value), an error, an invitation.</summary>
    public event Action<LobbyNote>? Noted;

    /// <summary>The room service, taken on first use (going online), with its reports bound to the lobby.</summary>
    public IRoomService Service
    {
        get
        {
            if (service is not null) return service;
            service = Scene.Services.Rooms;
            service.AutomaticallySyncScene = true;
            service.Connected += OnConnected;
            service.LobbyJoined += OnLobbyJoined;
            service.Disconnected += OnDisconnected;
            service.RoomCreated += OnRoomCreated;
            service.RoomCreationFailed += OnRoomCreationFailed;
            service.RoomJoined += OnRoomJoined;
            service.RoomJoinFailed += OnRoomJoinFailed;
            service.PlayerEntered += OnPlayerEntered;
            service.SceneLoadRequested += OnSceneLoadRequested;
            service.RequestRefused += OnRequestRefused;
            service.QuickMatchFailed += OnQuickMatchFailed;
            service.PlayerName = PlayerName;
            return service;
        }
    }

    // L1: one live lobby.
    protected internal override void Awake()
    {
        if (nmInstance is { IsAlive: true } other && other != this)
        {
            if (other.lobbyUi is { IsAlive: true })
            {
                removed = true;
                Scene.Destroy(GameObject);
                return;
            }
            // The lobby carried into an online match, whose menu is gone: this menu's lobby takes over.
            retired = other;
        }
        nmInstance = this;
        if (serverList is not null)
        {
            serverList.SetValueWithoutNotify(initialRegion);
            serverList.OnValueChanged += _ => changeRegion();
        }
        changeRegion();
    }

    protected internal override void Start()
    {
        if (removed) return;
        if (retired is { IsAlive: true } old) old.Scene.Destroy(old.GameObject);
        retired = null;
        if (Scene.Services.HasRooms) Service.AutomaticallySyncScene = true;
        Disconnect();
    }

    protected internal override void OnDestroy()
    {
        if (service is not null)
        {
            service.Connected -= OnConnected;
            service.LobbyJoined -= OnLobbyJoined;
            service.Disconnected -= OnDisconnected;
            service.RoomCreated -= OnRoomCreated;
            service.RoomCreationFailed -= OnRoomCreationFailed;
            service.RoomJoined -= OnRoomJoined;
            service.RoomJoinFailed -= OnRoomJoinFailed;
            service.PlayerEntered -= OnPlayerEntered;
            service.SceneLoadRequested -= OnSceneLoadRequested;
            service.RequestRefused -= OnRequestRefused;
            service.QuickMatchFailed -= OnQuickMatchFailed;
        }
        if (nmInstance == this) nmInstance = null;
    }

    // ---- connecting ----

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

    // ---- two players ----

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

    // ---- what the lobby shows ----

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

/// <summary>Something the lobby showed: its kind, its text, the room it is about, and the progress bar then.</summary>
public sealed record LobbyNote(string Kind, string Text, string? Room, float? Progress)
{
    public const string Loading = "loading", Error = "error", Invitation = "invitation";
}
