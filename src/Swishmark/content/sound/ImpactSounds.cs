using Swishmark.Engine.Audio;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Sound;

/// <summary>The ball hitting things: floor, board, rim.</summary>
internal static class ImpactSounds
{
    /// <summary>A dribble: a falling low thump, the ball's hollow "bonk" and a short slap of contact.</summary>
    public static SoundClip Bounce(int rate, int variant)
    {
        float pitch = variant switch { 0 => 1f, 1 => 1.12f, _ => 0.9f };
        var buffer = SoundBuffer.OfSeconds(rate, 0.32f);
        new Voice
        {
            Frequency = 190 * pitch, EndFrequency = 58 * pitch, SweepSeconds = 0.09f,
            Seconds = 0.01f, Envelope = new Adsr(0.001f, 0.2f, 0f, 0.02f), Gain = 1f,
        }.RenderInto(buffer, 0);
        new NoiseVoice
        {
            Filter = FilterOutput.BandPass, Cutoff = 520 * pitch, Resonance = 4f,
            Seconds = 0.01f, Envelope = Adsr.Percussive(0.07f), Gain = 1.6f, Seed = 10 + (ulong)variant,
        }.RenderInto(buffer, 0);
        new Voice
        {
            Frequency = 940 * pitch, Seconds = 0.005f, Envelope = Adsr.Percussive(0.06f), Gain = 0.12f,
        }.RenderInto(buffer, 0.002f);
        new NoiseVoice
        {
            Filter = FilterOutput.HighPass, Cutoff = 1800, Seconds = 0.002f, Envelope = Adsr.Percussive(0.012f, 0.0005f),
            Gain = 0.35f, Seed = 20 + (ulong)variant,
        }.RenderInto(buffer, 0);
        return Finish(buffer, Loudness.Normal, $"bounce-{variant}");
    }

    /// <summary>The board: a low knock, the panel's few resonances, and a faint rattle of the frame.</summary>
    public static SoundClip BoardHit(int rate)
    {
        var buffer = SoundBuffer.OfSeconds(rate, 0.55f);
        new Voice
        {
            Frequency = 150, EndFrequency = 85, SweepSeconds = 0.05f, Seconds = 0.01f,
            Envelope = new Adsr(0.001f, 0.2f, 0f, 0.02f), Gain = 0.9f,
        }.RenderInto(buffer, 0);
        (float Hz, float Decay, float Gain)[] panel = [(212, 0.3f, 0.45f), (347, 0.24f, 0.35f), (561, 0.16f, 0.25f), (826, 0.1f, 0.18f), (1690, 0.06f, 0.08f)];
        foreach (var (hz, decay, gain) in panel)
            new Voice { Frequency = hz, Seconds = 0.004f, Envelope = Adsr.Percussive(decay), Gain = gain }.RenderInto(buffer, 0);
        new NoiseVoice
        {
            Filter = FilterOutput.BandPass, Cutoff = 900, Resonance = 1.2f, Seconds = 0.005f,
            Envelope = Adsr.Percussive(0.04f), Gain = 0.9f, Seed = 31,
        }.RenderInto(buffer, 0);
        // The frame's rattle: a second, quieter slap a moment later.
        new NoiseVoice
        {
            Filter = FilterOutput.BandPass, Cutoff = 2400, Resonance = 3f, Seconds = 0.003f,
            Envelope = Adsr.Percussive(0.05f), Gain = 0.25f, Seed = 32,
        }.RenderInto(buffer, 0.028f);
        return Finish(buffer, Loudness.Normal, "board-hit");
    }

    /// <summary>The rim: a struck steel ring, its partials out of tune with each other, two of them beating.</summary>
    public static SoundClip RimHit(int rate)
    {
        var buffer = SoundBuffer.OfSeconds(rate, 0.85f);
        const float f = 860;
        (float Ratio, float Decay, float Gain)[] partials = [(1f, 0.7f, 0.5f), (1.004f, 0.6f, 0.35f), (2.32f, 0.45f, 0.32f), (3.86f, 0.3f, 0.2f), (5.45f, 0.18f, 0.12f), (7.1f, 0.1f, 0.06f)];
        foreach (var (ratio, decay, gain) in partials)
            new Voice { Frequency = f * ratio, Seconds = 0.003f, Envelope = Adsr.Percussive(decay, 0.0008f), Gain = gain }.RenderInto(buffer, 0);
        new NoiseVoice
        {
            Filter = FilterOutput.HighPass, Cutoff = 2500, Seconds = 0.002f, Envelope = Adsr.Percussive(0.015f, 0.0005f),
            Gain = 0.5f, Seed = 41,
        }.RenderInto(buffer, 0);
        new Voice
        {
            Frequency = 180, EndFrequency = 110, SweepSeconds = 0.04f, Seconds = 0.005f, Envelope = Adsr.Percussive(0.08f), Gain = 0.35f,
        }.RenderInto(buffer, 0);
        return Finish(buffer, Loudness.Normal, "rim-hit");
    }

    internal static SoundClip Finish(SoundBuffer buffer, float peakDecibels, string name)
    {
        buffer.FadeEdges(0.0005f, 0.01f);
        buffer.Normalize(peakDecibels);
        return buffer.ToClip(name);
    }
}
