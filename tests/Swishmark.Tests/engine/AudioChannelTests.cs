using Swishmark.Engine.Audio;
using Swishmark.Engine.Scenes;

namespace Swishmark.Tests.Engine;

/// <summary>The mixer's music and effects channels: each source's sounds at its channel's level, those playing too.</summary>
public sealed class AudioChannelTests
{
    /// <summary>A sound device that keeps what it was asked to play and at what volume.</summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly Dictionary<object, float> Volumes = new();
        public object? Play(SoundClip clip, float volume, bool loop)
        {
            var voice = new object();
            Volumes[voice] = volume;
            return voice;
        }
        public void Stop(object voice) => Volumes.Remove(voice);
        public void SetVolume(object voice, float volume) => Volumes[voice] = volume;
        public float MasterGain { get; set; } = 1;
        public void Update() { }
    }

    private readonly RecordingDevice device = new();
    private readonly GameServices services;
    private readonly Scene scene;
    private readonly SoundClip clip = new("tone", 44100, new short[4410]);

    public AudioChannelTests()
    {
        services = new GameServices(audio: device);
        scene = new Scene("sounds", 0, services);
    }

    private AudioSource Source(AudioChannel channel) => scene.CreateObject(channel.ToString()).AddComponent(new AudioSource { Channel = channel });

    [Fact]
    public void Each_source_plays_at_its_channels_level_and_a_playing_voice_follows_the_level_as_it_changes()
    {
        var music = Source(AudioChannel.Music);
        var effects = Source(AudioChannel.Effects);
        music.Volume = 0.5f;
        music.Clip = clip;
        music.Loop = true;
        music.Play();
        var voice = device.Volumes.Keys.Single();
        Assert.Equal(0.5f, device.Volumes[voice], 4);

        services.Mixer.SetFloat(AudioMixer.MusicVolume, -20); // a tenth
        Assert.Equal(0.05f, device.Volumes[voice], 4);
        services.Mixer.SetFloat(AudioMixer.EffectsVolume, AudioMixer.SilentDecibels);
        Assert.Equal(0.05f, device.Volumes[voice], 4); // the other channel changes nothing of it

        effects.Clip = clip;
        effects.Play();
        Assert.Equal(0f, device.Volumes[device.Volumes.Keys.Single(v => v != voice)]);
        Assert.Equal(1f, device.MasterGain); // the master level is the device's, and untouched
        Assert.Equal(1f, effects.LastPlayedVolume); // what a source plays, as the rules and the simulation read it, is its own volume
    }
}
