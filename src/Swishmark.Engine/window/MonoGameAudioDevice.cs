using Microsoft.Xna.Framework.Audio;
using Swishmark.Engine.Audio;

namespace Swishmark.Engine.Window;

/// <summary>Plays clips through MonoGame. Made only when a sound device opened; otherwise the game stays silent.</summary>
public sealed class MonoGameAudioDevice : IAudioDevice
{
    private readonly List<SoundEffectInstance> oneShots = new();

    private MonoGameAudioDevice() { }

    /// <summary>The device, or the silent one when this machine has no sound device.</summary>
    public static IAudioDevice OpenOrSilent()
    {
        try
        {
            SoundEffect.MasterVolume = 1f;
            return new MonoGameAudioDevice();
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException or InvalidOperationException)
        {
            Log.Write("No sound device; playing silently (" + e.GetType().Name + ")");
            return new NullAudioDevice();
        }
    }

    public object? Play(SoundClip clip, float volume, bool loop)
    {
        try
        {
            var effect = clip.DeviceSound as SoundEffect;
            if (effect is null)
            {
                var bytes = new byte[clip.Samples.Length * 2];
                Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
                effect = new SoundEffect(bytes, clip.SampleRate, AudioChannels.Mono);
                clip.DeviceSound = effect;
            }
            var voice = effect.CreateInstance();
            voice.IsLooped = loop;
            voice.Volume = Math.Clamp(volume, 0, 1);
            voice.Play();
            if (!loop) oneShots.Add(voice);
            return voice;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException)
        {
            return null;
        }
    }

    public void Stop(object voice)
    {
        if (voice is SoundEffectInstance i) { i.Stop(); i.Dispose(); oneShots.Remove(i); }
    }

    public void SetVolume(object voice, float volume)
    {
        if (voice is SoundEffectInstance i) i.Volume = Math.Clamp(volume, 0, 1);
    }

    /// <summary>MonoGame's master volume: it scales every sound, those already playing too.</summary>
    public float MasterGain
    {
        get => SoundEffect.MasterVolume;
        set => SoundEffect.MasterVolume = Math.Clamp(value, 0, 1);
    }

    public void Update()
    {
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].State != SoundState.Stopped) continue;
            oneShots[i].Dispose();
            oneShots.RemoveAt(i);
        }
    }
}
