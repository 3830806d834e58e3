namespace Swishmark.Engine.Audio;

/// <summary>
/// A sound made by the game's own code: 16-bit mono PCM at a given sample rate. A <see cref="Deferred"/> clip
/// is synthesised the first time anything reads it, so a run that plays nothing aloud never pays for it.
/// </summary>
public sealed class SoundClip
{
    private readonly object gate = new();
    private volatile Func<SoundClip>? make;
    private string name;
    private int sampleRate;
    private short[] samples;

    public SoundClip(string name, int sampleRate, short[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        this.sampleRate = sampleRate;
        this.samples = samples;
    }

    private SoundClip(Func<SoundClip> make)
    {
        this.make = make;
        name = "";
        samples = [];
    }

    /// <summary>A clip made by <paramref name="make"/> on first use, once, on whichever thread asks first.</summary>
    public static SoundClip Deferred(Func<SoundClip> make) => new(make);

    /// <summary>False while a deferred clip is still unmade.</summary>
    public bool IsMade => make is null;

    public string Name { get { Make(); return name; } }
    public int SampleRate { get { Make(); return sampleRate; } }
    public short[] Samples { get { Make(); return samples; } }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Set by the audio device: its cached sound for this clip.</summary>
    internal object? DeviceSound { get; set; }

    /// <summary>Makes a deferred clip now (a no-op once made).</summary>
    public void Make()
    {
        if (make is null) return;
        lock (gate)
        {
            if (make is not { } build) return;
            var made = build();
            name = made.Name;
            sampleRate = made.SampleRate;
            samples = made.Samples;
            make = null;
        }
    }
}
