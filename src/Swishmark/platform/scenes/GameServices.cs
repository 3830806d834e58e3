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

    /// <summary>The design resolution of the interface and the pointer, in virtual pixels (portrait).</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(720, 1280);
}
