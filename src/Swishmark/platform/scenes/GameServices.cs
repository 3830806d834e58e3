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
        Audio = audio ?? NullAudioDevice.Instance;
        Vibrator = vibrator ?? new NoVibrator();
        Random = random ?? new GameRandom();
        Mixer = new AudioMixer();
    }

    public GameClock Clock { get; }
    public PointerInput Pointer { get; }
    public IAudioDevice Audio { get; }
    public AudioMixer Mixer { get; }
    public IVibrator Vibrator { get; }
    public GameRandom Random { get; }

    private Rooms.IRoomService? rooms;
    private Func<Rooms.IRoomService> roomsFactory = () =>
        throw new InvalidOperationException("No room service was handed to this game's services (UseRooms).");

    /// <summary>Whether the room service has been reached for yet (only going online makes it).</summary>
    public bool HasRooms => rooms is not null;

    /// <summary>The room service, made on first use so that start-up never pays for it.</summary>
    public Rooms.IRoomService Rooms => rooms ??= roomsFactory();

    /// <summary>Says how the room service is made (the game's own client, a test's fake); only before first use.</summary>
    public void UseRooms(Func<Rooms.IRoomService> factory)
    {
        if (rooms is not null) throw new InvalidOperationException("The room service is already in use.");
        roomsFactory = factory;
    }

    /// <summary>The design resolution of the interface and the pointer, in virtual pixels (portrait).</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(720, 1280);
}
