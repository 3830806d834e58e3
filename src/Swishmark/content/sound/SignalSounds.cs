using Swishmark.Engine.Audio;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Sound;

/// <summary>The referee's whistle and the stadium air horn.</summary>
internal static class SignalSounds
{
    /// <summary>
    /// A pea whistle blown for <paramref name="held"/> seconds: a high tone whose pitch and loudness trill as the
    /// pea spins, over a little breath noise.
    /// </summary>
    public static SoundClip Whistle(int rate, float held, string name)
    {
        var buffer = SoundBuffer.OfSeconds(rate, held + 0.12f);
        var tone = new Oscillator(Waveform.Sine, rate);
        var overtone = new Oscillator(Waveform.Sine, rate);
        var wobble = new SeededRandom(71);
        var envelope = new Adsr(0.02f, 0.05f, 0.85f, 0.07f);
        float trill = 0, trillTarget = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = (float)i / rate;
            // The pea's rattle is not quite regular: a trill near 38 Hz that drifts a little.
            if (i % 40 == 0) trillTarget = wobble.Signed();
            trill += (trillTarget - trill) * 0.02f;
            float rattle = MathF.Sin(MathF.Tau * 38f * t + trill);
            float pitch = 2850f + 140f * rattle + (t < 0.04f ? -300f * (1 - t / 0.04f) : 0f);
            float level = envelope.Level(t, held) * (0.8f + 0.2f * rattle);
            buffer.Samples[i] = (tone.Next(pitch) + 0.18f * overtone.Next(pitch * 2)) * level;
        }
        new NoiseVoice
        {
            Filter = FilterOutput.BandPass, Cutoff = 3000, Resonance = 1.5f, Seconds = held,
            Envelope = envelope, Gain = 0.25f, Seed = 72,
        }.RenderInto(buffer, 0);
        return ImpactSounds.Finish(buffer, Loudness.Soft, name);
    }

    /// <summary>An air horn: a rough brassy chord, slightly out of tune, scooping up into pitch, then a held blast.</summary>
    public static SoundClip AirHorn(int rate)
    {
        var buffer = SoundBuffer.OfSeconds(rate, 1.3f);
        (float Hz, float Gain)[] reeds = [(233f, 0.5f), (235.5f, 0.4f), (349f, 0.35f), (466f, 0.18f)];
        var envelope = new Adsr(0.03f, 0.1f, 0.85f, 0.18f);
        foreach (var (hz, gain) in reeds)
        {
            new Voice
            {
                Wave = Waveform.Saw, Frequency = hz * 0.88f, EndFrequency = hz, SweepSeconds = 0.07f,
                Seconds = 1.0f, Envelope = envelope, Gain = gain, LowPass = 2600, VibratoHz = 6f, VibratoDepth = 0.04f,
            }.RenderInto(buffer, 0);
        }
        // Overdriven like a real horn's cheap speaker: soft clipping adds grit.
        buffer.Apply(s => MathF.Tanh(s * 1.8f));
        var tone = new OnePoleLowPass(rate, 3800);
        buffer.Apply(tone.Process);
        return ImpactSounds.Finish(buffer, Loudness.Normal, "air-horn");
    }
}
