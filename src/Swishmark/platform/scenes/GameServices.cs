using Swishmark.Platform.Audio;
using Swishmark.Platform.Device;
using Swishmark.Platform.Input;

namespace Swishmark.Platform.Scenes;

/// <summary>What the host hands every scene: the clock, the pointer, sound, vibration and the random source.</summary>
public sealed class GameServices
{
    public GameServices(GameClock? clock = null, PointerInput? pointer = null, IAudioDevice? audio = null,
        IVibrator? vibrator = null, GameRandom? random = null)
    {
        Clock = clock ?? new GameClock();
        Pointer = pointer ?? new PointerInput();
        Audio = audio ?? new NullAudioDevice();
        Vibrator = vibrator ?? new NoVibrator();
        Random = random ?? new GameRandom();
        Mixer = new AudioMixer();
        // What the player hears follows the mixer's master level, playing sounds included.
        Mixer.Changed += () => Audio.MasterGain = Mixer.MasterGain;
        Audio.MasterGain = Mixer.MasterGain;
    }

    /// <summary>Now, in UTC: the game's calendar (the daily challenges' "today"). A test sets any date.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Reads the drawn frames back; the window installs its back buffer's, a headless run has its own.</summary>
    public Drawing.IFrameCapture FrameCapture { get; set; } = new Drawing.HeadlessFrameCapture();

    /// <summary>The system clipboard (a headless run keeps the text in memory).</summary>
    public Share.IClipboard Clipboard { get; set; } = new Share.MemoryClipboard();

    /// <summary>Opens links and shows files in the system's file manager (a headless run only records them).</summary>
    public Share.ISystemShell SystemShell { get; set; } = new Share.RecordingSystemShell();

    public GameClock Clock { get; }
    public PointerInput Pointer { get; }
    public IAudioDevice Audio { get; }
    public AudioMixer Mixer { get; }
    public IVibrator Vibrator { get; }
    public GameRandom Random { get; }

    /// <summary>The keys the game answers to (Esc / back).</summary>
    public KeyInput Keys { get; } = new();

    /// <summary>Set once something asked the application to quit; the window closes when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the application to quit (a headless run only records the request).</summary>
    public void RequestQuit() => QuitRequested = true;

    private Rooms.IRoomService? rooms;
    private Func<Rooms.IRoomService> roomsFactory = () =>
        throw new InvalidOperationException("No room service was handed to this game's services (UseRooms).");

    /// <summary>Whether the room service has been reached for yet (only going online makes it).</summary>
    public bool HasRooms => rooms is not null;

    /// <summary>The room service, made on first use so that start-up never pays for it.</summary>
    public Rooms.IRoomService Rooms
    {
        get
        {
            if (rooms is not null) return rooms;
            rooms = roomsFactory();
            // Made with the service, so nothing the room says before a scene wants it is missed.
            roomObjects = new Rooms.RoomObjects(rooms);
            return rooms;
        }
    }

    private Rooms.RoomObjects? roomObjects;

    /// <summary>The room's objects and calls as scenes see them (made with the room service).</summary>
    public Rooms.RoomObjects RoomObjects
    {
        get
        {
            _ = Rooms;
            return roomObjects!;
        }
    }

    /// <summary>Says how the room service is made (the game's own client, a test's fake); only before first use.</summary>
    public void UseRooms(Func<Rooms.IRoomService> factory)
    {
        if (rooms is not null) throw new InvalidOperationException("The room service is already in use.");
        roomsFactory = factory;
    }

    private Config.RemoteConfigClient? remoteConfig;
    private Func<Config.RemoteConfigClient> remoteConfigFactory = () => new Config.RemoteConfigClient(new Config.ShippedConfigProvider());

    /// <summary>Whether the remote configuration has been asked for yet.</summary>
    public bool HasRemoteConfig => remoteConfig is not null;

    /// <summary>The remote configuration, made on first use (by default: the configuration shipped with the build).</summary>
    public Config.RemoteConfigClient RemoteConfig => remoteConfig ??= remoteConfigFactory();

    /// <summary>Replaces how the remote configuration is made (from the settings, a test's fake); only before first use.</summary>
    public void UseRemoteConfig(Func<Config.RemoteConfigClient> factory)
    {
        if (remoteConfig is not null) throw new InvalidOperationException("The remote configuration is already in use.");
        remoteConfigFactory = factory;
        RemoteConfigChosen = true;
    }

    /// <summary>Whether <see cref="UseRemoteConfig"/> has chosen where the remote configuration comes from.</summary>
    public bool RemoteConfigChosen { get; private set; }

    private Ads.IAdvertService? ads;
    private Func<Ads.IAdvertService>? adsFactory;

    /// <summary>Whether the advertising service has been reached for yet.</summary>
    public bool HasAds => ads is not null;

    /// <summary>Whether something said how the advertising service is made (<see cref="UseAds"/>).</summary>
    public bool AdsChosen => adsFactory is not null;

    /// <summary>The advertising service, made on first use.</summary>
    public Ads.IAdvertService Ads => ads ??= (adsFactory ?? throw new InvalidOperationException(
        "No advertising service was handed to this game's services (UseAds)."))();

    /// <summary>Says how the advertising service is made (the game's own, a network's adapter, a test's); only before first use.</summary>
    public void UseAds(Func<Ads.IAdvertService> factory)
    {
        if (ads is not null) throw new InvalidOperationException("The advertising service is already in use.");
        adsFactory = factory;
    }

    private Scores.ScoreService? scores;
    private Func<Scores.ScoreService> scoresFactory = () => new Scores.ScoreService(new Scores.ScoreServiceOptions { DataFolder = AppFolders.PersistentData });

    /// <summary>Whether the score boards' service has been reached for yet.</summary>
    public bool HasScores => scores is not null;

    private readonly object makingScores = new();

    /// <summary>The score boards, made on first use, on any thread (by default this computer's own results, with no server).</summary>
    public Scores.ScoreService Scores
    {
        get
        {
            if (Volatile.Read(ref scores) is { } made) return made;
            lock (makingScores) return scores ??= scoresFactory();
        }
    }

    /// <summary>Says how the score service is made (the game's settings, a test's server); only before first use.</summary>
    public void UseScores(Func<Scores.ScoreService> factory)
    {
        if (scores is not null) throw new InvalidOperationException("The score service is already in use.");
        scoresFactory = factory;
        ScoresChosen = true;
    }

    /// <summary>Whether <see cref="UseScores"/> has chosen how the score service is made.</summary>
    public bool ScoresChosen { get; private set; }

    /// <summary>The design resolution of the interface and the pointer, in virtual pixels (portrait).</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(720, 1280);
}
