using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Meta;
using Swishmark.Meta.Sharing;
using Swishmark.Online.Rooms;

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
/// This part holds the lobby's fields, its binding to the room service and its life in the scene; the others,
/// one job each: connecting, room attempts, starting the match, quick match, and what the lobby shows.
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
}
