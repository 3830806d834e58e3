using Swishmark.Engine.Audio;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Sound;

/// <summary>Power-up sounds: the star's twinkle and pop, the freezer's shimmer.</summary>
internal static class PickupSounds
{
    /// <summary>Four quick bell notes rising through an E major chord, each with a bell's out-of-tune overtone.</summary>
    public static SoundClip Twinkle(int rate)
    {
        var buffer = SoundBuffer.OfSeconds(rate, 0.75f);
        float[] notes = [1318.5f, 1661.2f, 1975.5f, 2637f];
        for (int i = 0; i < notes.Length; i++) Bell(buffer, i * 0.065f, notes[i], 0.35f, 1f - i * 0.1f);
        new Voice
        {
            Frequency = 5274f, Seconds = 0.2f, Envelope = new Adsr(0.05f, 0.2f, 0.3f, 0.2f), Gain = 0.06f,
            VibratoHz = 11f, VibratoDepth = 0.2f,
        }.RenderInto(buffer, 0.18f);
        return ImpactSounds.Finish(buffer, Loudness.Normal, "twinkle");
    }

    /// <summary>A cork-like pop: a quick falling blip and a puff of air.</summary>
    public static SoundClip Pop(int rate)
    {
        var buffer = SoundBuffer.OfSeconds(rate, 0.18f);
        new Voice
        {
            Frequency = 950, EndFrequency = 240, SweepSeconds = 0.045f, Seconds = 0.01f,
            Envelope = new Adsr(0.001f, 0.07f, 0f, 0.02f), Gain = 1f,
        }.RenderInto(buffer, 0);
        new NoiseVoice
        {
            Filter = FilterOutput.LowPass, Cutoff = 1800, Seconds = 0.004f, Envelope = Adsr.Percussive(0.06f, 0.001f),
            Gain = 0.5f, Seed = 91,
        }.RenderInto(buffer, 0);
        return ImpactSounds.Finish(buffer, Loudness.Soft, "pop");
    }

    /// <summary>Ice forming: a falling hiss of frost, a glassy trembling chord and scattered crystal tinkles.</summary>
    public static SoundClip Freeze(int rate)
    {
        var buffer = SoundBuffer.OfSeconds(rate, 1.15f);
        new NoiseVoice
        {
            Filter = FilterOutput.HighPass, Cutoff = 9000, EndCutoff = 3000, SweepSeconds = 0.8f, Resonance = 1.5f,
            Seconds = 0.5f, Envelope = new Adsr(0.08f, 0.3f, 0.5f, 0.5f), Gain = 0.35f, Seed = 101,
        }.RenderInto(buffer, 0);
        float[] chord = [1046.5f, 1568f, 2093f, 2637f];
        for (int i = 0; i < chord.Length; i++)
        {
            new Voice
            {
                Frequency = chord[i] * 1.003f, Seconds = 0.45f, Envelope = new Adsr(0.1f, 0.3f, 0.5f, 0.5f),
                Gain = 0.16f, VibratoHz = 9f, VibratoDepth = 0.08f, StartPhase = i * 0.25f,
            }.RenderInto(buffer, 0.02f * i);
        }
        var random = new SeededRandom(102);
        for (int i = 0; i < 12; i++) Bell(buffer, random.Range(0.02f, 0.8f), random.Range(2200, 4800), 0.12f, random.Range(0.15f, 0.35f));
        return ImpactSounds.Finish(buffer, Loudness.Normal, "freeze");
    }

    /// <summary>A struck bell: a fundamental and a fainter, faster-dying partial at 2.76 times its pitch.</summary>
    private static void Bell(SoundBuffer buffer, float at, float hz, float decay, float gain)
    {
        new Voice { Frequency = hz, Seconds = 0.002f, Envelope = Adsr.Percussive(decay, 0.001f), Gain = gain * 0.6f }.RenderInto(buffer, at);
        new Voice { Frequency = hz * 2.76f, Seconds = 0.002f, Envelope = Adsr.Percussive(decay * 0.4f, 0.001f), Gain = gain * 0.25f }.RenderInto(buffer, at);
    }
}
