namespace Swishmark.Engine.Audio;

/// <summary>What plays sound. A machine with no sound device gets the silent one and plays on without it.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice; returns a handle for <see cref="Stop"/> and <see cref="SetVolume"/>, or null.</summary>
    object? Play(SoundClip clip, float volume, bool loop);

    void Stop(object voice);
    void SetVolume(object voice, float volume);

    /// <summary>The gain every voice is multiplied by, playing ones included (0 is silence, 1 full volume).</summary>
    float MasterGain { get; set; }

    /// <summary>Called once per frame, so a device can tidy up finished voices.</summary>
    void Update();
}

public sealed class NullAudioDevice : IAudioDevice
{
    public object? Play(SoundClip clip, float volume, bool loop) => null;
    public void Stop(object voice) { }
    public void SetVolume(object voice, float volume) { }
    public float MasterGain { get; set; } = 1f;
    public void Update() { }
}
