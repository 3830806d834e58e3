using Swishmark.Engine.Audio;

namespace Swishmark.Tests.Shell;

/// <summary>A sound device that plays (nothing): a match then has its music, as in the window.</summary>
internal sealed class PlayingAudio : IAudioDevice
{
    public object? Play(SoundClip clip, float volume, bool loop) => new object();
    public void Stop(object voice) { }
    public void SetVolume(object voice, float volume) { }
    public float MasterGain { get; set; } = 1;
    public void Update() { }
}
