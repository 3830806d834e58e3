namespace Swishmark.Engine.Audio;

/// <summary>What a sound is, for the mixer: music, or an effect (everything else).</summary>
public enum AudioChannel { Effects, Music }

/// <summary>
/// The mixer every sound passes through, with named parameters in decibels: 0 dB is full volume, −80 dB and
/// below is silence. "masterVolume" is the master level, which the audio device's master gain follows;
/// "musicVolume" and "effectsVolume" are the levels of the two channels under it, which each sound source
/// applies to its own sounds (those playing too).
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolume = "masterVolume";
    public const string MusicVolume = "musicVolume";
    public const string EffectsVolume = "effectsVolume";
    public const float SilentDecibels = -80f;

    private readonly Dictionary<string, float> parameters = new() { [MasterVolume] = 0f, [MusicVolume] = 0f, [EffectsVolume] = 0f };

    public event Action? Changed;

    public bool SetFloat(string name, float decibels)
    {
        if (!parameters.ContainsKey(name) || float.IsNaN(decibels)) return false;
        parameters[name] = Math.Clamp(decibels, SilentDecibels, 20f);
        Changed?.Invoke();
        return true;
    }

    public bool GetFloat(string name, out float decibels) => parameters.TryGetValue(name, out decibels);

    /// <summary>The master level as a linear gain, 0 to 1 and above.</summary>
    public float MasterGain => Gain(parameters[MasterVolume]);

    /// <summary>A channel's level as a linear gain.</summary>
    public float ChannelGain(AudioChannel channel) => Gain(parameters[channel == AudioChannel.Music ? MusicVolume : EffectsVolume]);

    private static float Gain(float db) => db <= SilentDecibels ? 0f : MathF.Pow(10f, db / 20f);
}
