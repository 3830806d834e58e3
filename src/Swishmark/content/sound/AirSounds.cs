using Swishmark.Engine.Audio;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Sound;

/// <summary>Moving air and cord: the net's swish and the basket changer's whoosh.</summary>
internal static class AirSounds
{
    /// <summary>The net: bright noise rising then settling, fluttering as the cords snap past each other.</summary>
    public static SoundClip Swish(int rate)
    {
        var buffer = SoundBuffer.OfSeconds(rate, 0.5f);
        new NoiseVoice
        {
            Filter = FilterOutput.BandPass, Cutoff = 2200, EndCutoff = 5200, SweepSeconds = 0.12f, Resonance = 1.1f,
            Seconds = 0.12f, Envelope = new Adsr(0.03f, 0.1f, 0.6f, 0.3f), Gain = 1f, Seed = 51,
        }.RenderInto(buffer, 0);
        new NoiseVoice
        {
            Filter = FilterOutput.BandPass, Cutoff = 7000, EndCutoff = 3500, SweepSeconds = 0.35f, Resonance = 0.9f,
            Seconds = 0.05f, Envelope = new Adsr(0.05f, 0.1f, 0.5f, 0.25f), Gain = 0.5f, Seed = 52,
        }.RenderInto(buffer, 0.02f);
        // Flutter: the strings catching and releasing at about 30 times a second.
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = (float)i / rate;
            buffer.Samples[i] *= 0.72f + 0.28f * MathF.Sin(MathF.Tau * (26f + 20f * t) * t);
        }
        new Voice
        {
            Frequency = 140, EndFrequency = 90, SweepSeconds = 0.15f, Seconds = 0.05f,
            Envelope = new Adsr(0.02f, 0.1f, 0f, 0.05f), Gain = 0.12f,
        }.RenderInto(buffer, 0.01f);
        return ImpactSounds.Finish(buffer, Loudness.Normal, "swish");
    }

    /// <summary>A broad band of noise sweeping up and back down, swelling and fading: something flying past.</summary>
    public static SoundClip Swoosh(int rate)
    {
        var buffer = SoundBuffer.OfSeconds(rate, 0.5f);
        new NoiseVoice
        {
            Filter = FilterOutput.BandPass, Cutoff = 350, EndCutoff = 2600, SweepSeconds = 0.22f, Resonance = 1.6f,
            Seconds = 0.2f, Envelope = new Adsr(0.16f, 0.06f, 0.8f, 0.24f), Gain = 1f, Seed = 61,
        }.RenderInto(buffer, 0);
        new NoiseVoice
        {
            Filter = FilterOutput.BandPass, Cutoff = 2600, EndCutoff = 700, SweepSeconds = 0.25f, Resonance = 1.4f,
            Seconds = 0.05f, Envelope = new Adsr(0.05f, 0.05f, 0.7f, 0.2f), Gain = 0.8f, Seed = 62,
        }.RenderInto(buffer, 0.2f);
        return ImpactSounds.Finish(buffer, Loudness.Normal, "swoosh");
    }
}
