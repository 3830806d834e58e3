namespace Swishmark.Engine.Audio;

/// <summary>
/// The mixer every sound passes through, with named parameters in decibels. "masterVolume" is the master
/// level: 0 dB is full volume, −80 dB and below is silence. The audio device's master gain follows it.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolume = "masterVolume";
    public const float SilentDecibels = -80f;

    private readonly Dictionary<string, float> parameters = new() { [MasterVolume] = 0f };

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
    public float MasterGain
    {
        get
        {
            var db = parameters[MasterVolume];
            return db <= SilentDecibels ? 0f : MathF.Pow(10f, db / 20f);
        }
    }
}
