using Swishmark.Engine.Audio;
using Swishmark.Engine.Device;
using Swishmark.Engine.Input;

namespace Swishmark.Engine.Scenes;

/// <summary>
/// What the host hands every scene: the clock, the pointer, sound, vibration and the random source, the
/// system's clipboard and shell, the remote configuration, the adverts, and the application's own services.
/// </summary>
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
        Pointer.Recorder = Recorder;
        Keys.Recorder = Recorder;
        Gamepad.Recorder = Recorder;
        Notices.Recorder = Recorder;
        devices = [Pointer, Keys, Gamepad, Notices];
        Mixer = new AudioMixer();
        // What the player hears follows the mixer's master level, playing sounds included.
        Mixer.Changed += () => Audio.MasterGain = Mixer.MasterGain;
        Audio.MasterGain = Mixer.MasterGain;
    }

    /// <summary>Now, in UTC: the calendar the scenes read (what "today" is). A test sets any date.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Reads the drawn frames back; the window installs its back buffer's, a headless run has its own.</summary>
    public Drawing.IFrameCapture FrameCapture { get; set; } = new Drawing.HeadlessFrameCapture();

    /// <summary>Draws a scene into a picture of its own, where there is a window to draw with; null in a run without one.</summary>
    public Drawing.IScenePainter? ScenePainter { get; set; }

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

    /// <summary>The keyboard: the keys the game answers to, and typed text.</summary>
    public KeyInput Keys { get; } = new();

    /// <summary>What the application's services told the scenes (a room's notices), applied and recorded as input is.</summary>
    public NoticeInput Notices { get; } = new();

    /// <summary>The first gamepad.</summary>
    public GamepadInput Gamepad { get; } = new();

    /// <summary>
    /// The kind of input the player used last (the pointer until something else is used): what a hint
    /// explains, and whether the interface shows its focus.
    /// </summary>
    public InputKind LastInput { get; private set; }

    /// <summary>Notes which input the frame's events came from; called by the host once they are applied.</summary>
    internal void NoteInputUse()
    {
        if (Pointer.InUse) LastInput = InputKind.Pointer;
        if (Keys.AnyWentDown) LastInput = InputKind.Keyboard;
        if (Gamepad.InUse) LastInput = InputKind.Gamepad;
    }

    /// <summary>
    /// How large the interface's texts are drawn, 1 for their own size: each grows by this much where its
    /// element leaves room for it, and as far as the room goes where it does not (never below its own size).
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    private float textScale = 1f;

    /// <summary>Where every input device reports the events it applies, while a recording is on.</summary>
    public InputRecorder Recorder { get; } = new();

    private IRecordedDevice[] devices;

    /// <summary>The input devices, in the order the host begins them each frame: the pointer, the keys, the gamepad, the notices, then any added.</summary>
    public IReadOnlyList<IRecordedDevice> InputDevices => devices;

    /// <summary>Adds an input device (a gamepad, say): the host begins it every frame, and a recording plays its events back.</summary>
    public void AddInputDevice(IRecordedDevice device)
    {
        if (devices.Any(d => d.Device == device.Device)) throw new InvalidOperationException($"A {device.Device} device is there already.");
        devices = [.. devices, device];
    }

    /// <summary>The device that applies events of <paramref name="device"/>, or null.</summary>
    public IRecordedDevice? DeviceFor(InputDevice device) => Array.Find(devices, d => d.Device == device);

    /// <summary>Set once something asked the application to quit; the window closes when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the application to quit (a headless run only records the request).</summary>
    public void RequestQuit() => QuitRequested = true;

    private Config.RemoteConfigClient? remoteConfig;
    private Func<Config.RemoteConfigClient> remoteConfigFactory = () => new Config.RemoteConfigClient(new Config.NoRemoteConfigProvider());

    /// <summary>Whether the remote configuration has been asked for yet.</summary>
    public bool HasRemoteConfig => remoteConfig is not null;

    /// <summary>The remote configuration, made on first use (by default one with no values: the application hands its own).</summary>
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

    private readonly object addingServices = new();
    private volatile IServiceSlot[] added = [];

    /// <summary>
    /// The application's own service of type <typeparamref name="T"/> (a client of its own server, say), which
    /// the engine knows nothing about: added on first ask, to be made by <paramref name="makeByDefault"/> unless
    /// <see cref="ServiceSlot{T}.Use"/> chooses otherwise. Safe on any thread.
    /// </summary>
    /// <param name="description">What the service is, for the message of a late <see cref="ServiceSlot{T}.Use"/>.</param>
    public ServiceSlot<T> Service<T>(string description, Func<T> makeByDefault) where T : class
    {
        if (FindService<T>() is { } found) return found;
        lock (addingServices)
        {
            if (FindService<T>() is { } raced) return raced;
            var slot = new ServiceSlot<T>(description, makeByDefault);
            added = [.. added, slot];
            return slot;
        }
    }

    /// <summary>The application's own service of type <typeparamref name="T"/> if something asked for it, else null.</summary>
    public ServiceSlot<T>? FindService<T>() where T : class
    {
        foreach (var slot in added)
            if (slot is ServiceSlot<T> typed) return typed;
        return null;
    }

    /// <summary>
    /// Delivers what the services made so far have to report, on the main thread between frames: the
    /// application's own services in the order they were added, then the remote configuration and the adverts.
    /// </summary>
    internal void DispatchPending()
    {
        foreach (var slot in added) slot.DispatchPending();
        if (HasRemoteConfig) RemoteConfig.DispatchPending();
        if (HasAds) Ads.DispatchPending();
    }

    /// <summary>The design resolution of the interface and the pointer, in virtual pixels (portrait).</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(720, 1280);
}
