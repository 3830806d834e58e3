using System.Runtime.CompilerServices;

namespace Swishmark.Engine.Gen;

/// <summary>
/// White noise through a resonant filter whose cutoff may sweep: the raw stuff of swishes, claps, breath and
/// hiss. Immutable settings, like <see cref="Voice"/>.
/// </summary>
public sealed record NoiseVoice
{
    public FilterOutput Filter { get; init; } = FilterOutput.BandPass;

    public float Cutoff { get; init; } = 1000f;

    /// <summary>Cutoff reached after <see cref="SweepSeconds"/> (exponentially); null keeps it.</summary>
    public float? EndCutoff { get; init; }

    public float SweepSeconds { get; init; }

    public float Resonance { get; init; } = 0.707f;

    public float Seconds { get; init; } = 0.1f;

    public Adsr Envelope { get; init; } = Adsr.Percussive(0.1f);

    public float Gain { get; init; } = 1f;

    public ulong Seed { get; init; } = 1;

    public float Length => Envelope.Length(Seconds);

    public float CutoffAt(float t)
    {
        if (EndCutoff is not float end || SweepSeconds <= 0) return Cutoff;
        return Cutoff * MathF.Pow(end / Cutoff, Math.Clamp(t / SweepSeconds, 0f, 1f));
    }

    public void RenderInto(SoundBuffer buffer, float atSeconds) => RenderInto(buffer, buffer.IndexAt(atSeconds));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RenderInto(SoundBuffer buffer, int startSample)
    {
        var random = new SeededRandom(Seed);
        var filter = new ResonantFilter(buffer.SampleRate, Filter, Cutoff, Resonance);
        bool sweeping = EndCutoff.HasValue && SweepSeconds > 0;
        int count = (int)MathF.Ceiling(Length * buffer.SampleRate);
        float step = 1f / buffer.SampleRate;
        for (int i = 0; i < count; i++)
        {
            int at = startSample + i;
            if (at >= buffer.Length) break;
            float t = i * step;
            // Retuning every 16 samples is smooth to the ear and saves most of the filter's set-up cost.
            if (sweeping && (i & 15) == 0) filter.Cutoff = CutoffAt(t);
            float s = filter.Process(random.Signed());
            if (at >= 0) buffer.Samples[at] += s * Envelope.Level(t, Seconds) * Gain;
        }
    }
}
