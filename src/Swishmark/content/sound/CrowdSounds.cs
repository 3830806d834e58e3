using Swishmark.Engine.Audio;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Sound;

/// <summary>The crowd: applause and the disappointed "aww".</summary>
internal static class CrowdSounds
{
    /// <summary>
    /// Hundreds of separate hand claps (short filtered noise bursts, each pitched and timed a little differently)
    /// over a low roar; the clapping swells quickly and thins out towards the end.
    /// </summary>
    public static SoundClip Applause(int rate, float seconds, string name)
    {
        var buffer = SoundBuffer.OfSeconds(rate, seconds);
        var random = new SeededRandom((ulong)(seconds * 1000));
        float ClapRate(float t) => 130f * MathF.Min(1f, t / 0.25f) * MathF.Pow(1f - t / seconds, 0.7f);
        float time = 0;
        ulong seed = 1000;
        while (time < seconds - 0.05f)
        {
            time += 1f / MathF.Max(ClapRate(time), 12f) * random.Range(0.3f, 1.7f);
            new NoiseVoice
            {
                Filter = FilterOutput.BandPass, Cutoff = random.Range(800, 2600), Resonance = random.Range(0.9f, 2.2f),
                Seconds = 0.002f, Envelope = Adsr.Percussive(random.Range(0.012f, 0.03f), 0.0008f),
                Gain = random.Range(0.25f, 1f), Seed = seed++,
            }.RenderInto(buffer, time);
        }
        var roar = SoundBuffer.OfSeconds(rate, seconds);
        new NoiseVoice
        {
            Filter = FilterOutput.LowPass, Cutoff = 700, Resonance = 0.6f, Seconds = seconds * 0.4f,
            Envelope = new Adsr(0.3f, seconds * 0.2f, 0.6f, seconds * 0.6f), Gain = 1.6f, Seed = 2,
        }.RenderInto(roar, 0);
        buffer.Mix(roar);
        Cheers(buffer, random, seconds);
        buffer.FadeEdges(0.01f, MathF.Min(0.5f, seconds * 0.2f));
        buffer.Normalize(Loudness.Normal);
        return buffer.ToClip(name);
    }

    /// <summary>A few distant "woo"s: voices rising in pitch through a vowel-like band.</summary>
    private static void Cheers(SoundBuffer buffer, SeededRandom random, float seconds)
    {
        int count = (int)(seconds * 2);
        for (int i = 0; i < count; i++)
        {
            var voice = SoundBuffer.OfSeconds(buffer.SampleRate, 0.7f);
            float f = random.Range(320, 520);
            new Voice
            {
                Wave = Waveform.Saw, Frequency = f, EndFrequency = f * 1.5f, SweepSeconds = 0.35f, Seconds = 0.35f,
                Envelope = new Adsr(0.08f, 0.1f, 0.7f, 0.25f), Gain = 1f, VibratoHz = 6f, VibratoDepth = 0.3f, LowPass = 1800,
            }.RenderInto(voice, 0);
            var vowel = new ResonantFilter(buffer.SampleRate, FilterOutput.BandPass, 800, 2f);
            voice.Apply(vowel.Process);
            buffer.Mix(voice, random.Range(0.1f, seconds * 0.6f), 0.06f);
        }
    }

    /// <summary>
    /// Fourteen voices sighing "aww" together: each falls in pitch; the mix passes through the vowel's two
    /// resonances, the second one sinking as the vowel closes.
    /// </summary>
    public static SoundClip Aww(int rate)
    {
        const float length = 1.7f;
        var voices = SoundBuffer.OfSeconds(rate, length);
        var random = new SeededRandom(81);
        for (int i = 0; i < 14; i++)
        {
            float f = i % 3 == 0 ? random.Range(260, 340) : random.Range(140, 220);
            float held = random.Range(0.7f, 1.0f);
            new Voice
            {
                Wave = Waveform.Saw, Frequency = f * 1.06f, EndFrequency = f * 0.72f, SweepSeconds = held + 0.3f,
                Seconds = held, Envelope = new Adsr(random.Range(0.08f, 0.2f), 0.3f, 0.7f, 0.4f),
                Gain = random.Range(0.6f, 1f), VibratoHz = random.Range(4.5f, 6.5f), VibratoDepth = 0.15f, LowPass = 3000,
                StartPhase = random.NextFloat(),
            }.RenderInto(voices, random.Range(0, 0.12f));
        }
        var first = new ResonantFilter(rate, FilterOutput.BandPass, 620, 3f);
        var second = new ResonantFilter(rate, FilterOutput.BandPass, 1050, 4f);
        var buffer = SoundBuffer.OfSeconds(rate, length);
        for (int i = 0; i < voices.Length; i++)
        {
            float t = (float)i / rate;
            if ((i & 15) == 0) second.Cutoff = 1050 - 250 * MathF.Min(1, t / 1.2f);
            float s = voices.Samples[i];
            buffer.Samples[i] = first.Process(s) + 0.6f * second.Process(s) + 0.05f * s;
        }
        new NoiseVoice
        {
            Filter = FilterOutput.BandPass, Cutoff = 1200, Resonance = 0.8f, Seconds = 0.8f,
            Envelope = new Adsr(0.15f, 0.3f, 0.5f, 0.5f), Gain = 0.08f, Seed = 82,
        }.RenderInto(buffer, 0.02f);
        buffer.FadeEdges(0.01f, 0.3f);
        buffer.Normalize(Loudness.Normal);
        return buffer.ToClip("crowd-aww");
    }
}
