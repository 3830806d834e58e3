using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Audio;

/// <summary>
/// A sound source: one clip at a time at its volume (0 to 1), through the mixer's level for its channel (music
/// or effects). The rules set clip and volume and play; what was played last stays readable, so a test can
/// tell which sound a contact made.
/// </summary>
public sealed class AudioSource : Component
{
    private object? voice;
    private double startedAt;
    private Action? mixerChanged;

    public SoundClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }

    /// <summary>Which of the mixer's channels its sounds go through.</summary>
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    /// <summary>Clips played so far, one-shots included.</summary>
    public int PlayCount { get; private set; }
    public SoundClip? LastPlayedClip { get; private set; }
    public float LastPlayedVolume { get; private set; }

    /// <summary>Raised on every play with the clip and volume (the simulation records sounds from it).</summary>
    public event Action<AudioSource, SoundClip, float>? Played;

    public bool IsPlaying => Clip is not null && LastPlayedClip is not null &&
        (Loop || Scene.Clock.UnscaledTime - startedAt < LastPlayedClip.Length);

    public void Play()
    {
        if (Clip is null) return;
        StopVoice();
        Record(Clip, Volume);
        startedAt = Scene.Clock.UnscaledTime;
        voice = Scene.Services.Audio.Play(Clip, Gain(Volume), Loop);
        // A voice that plays on (the music) follows its channel's level as it changes.
        if (voice is not null && mixerChanged is null)
        {
            mixerChanged = () => { if (voice is not null) Scene.Services.Audio.SetVolume(voice, Gain(Volume)); };
            Scene.Services.Mixer.Changed += mixerChanged;
        }
    }

    /// <summary>Plays a clip over whatever is playing, without changing the source's own clip.</summary>
    public void PlayOneShot(SoundClip clip, float volumeScale = 1f)
    {
        Record(clip, Volume * volumeScale);
        Scene.Services.Audio.Play(clip, Gain(Volume * volumeScale), false);
    }

    public void Stop() => StopVoice();

    protected internal override void OnDestroy()
    {
        StopVoice();
        if (mixerChanged is not null) Scene.Services.Mixer.Changed -= mixerChanged;
    }

    // The mixer's master level is applied by the device, to every voice at once; the channel's here.
    private float Gain(float volume) => Math.Clamp(volume, 0, 1) * Scene.Services.Mixer.ChannelGain(Channel);

    private void Record(SoundClip clip, float volume)
    {
        PlayCount++;
        LastPlayedClip = clip;
        LastPlayedVolume = volume;
        Played?.Invoke(this, clip, volume);
    }

    private void StopVoice()
    {
        if (voice is not null) Scene.Services.Audio.Stop(voice);
        voice = null;
    }
}
