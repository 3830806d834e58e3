namespace Swishmark.Platform.Audio;

/// <summary>A sound made by the game's own code: 16-bit mono PCM at a given sample rate.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, short[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public short[] Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Set by the audio device: its cached sound for this clip.</summary>
    internal object? DeviceSound { get; set; }
}
