using System.Runtime.CompilerServices;
namespace Swishmark.Engine.Gen;

/// <summary>
/// One synthesised note: a waveform whose pitch may sweep and wobble, shaped by an envelope and an optional
/// low-pass. Immutable settings; <see cref="RenderInto"/> may be called any number of times.
/// </summary>
public sealed record Voice
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Starting pitch in Hz.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Pitch reached after <see cref="SweepSeconds"/> (exponentially); null keeps the pitch.</summary>
    public float? EndFrequency { get; init; }

    public float SweepSeconds { get; init; }

    /// <summary>How long the key is held before the release starts.</summary>
    public float Seconds { get; init; } = 0.2f;

    public Adsr Envelope { get; init; } = new(0.005f, 0.1f, 0.6f, 0.1f);

    public float Gain { get; init; } = 1f;

    public float VibratoHz { get; init; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>Low-pass cutoff in Hz; null leaves the tone unfiltered.</summary>
    public float? LowPass { get; init; }

    public float StartPhase { get; init; }

    public ulong Seed { get; init; } = 1;

    /// <summary>Seconds from start until the release has died away.</summary>
    public float Length => Envelope.Length(Seconds);

    public float FrequencyAt(float t)
    {
        if (EndFrequency is not float end || SweepSeconds <= 0) return Frequency;
        float x = Math.Clamp(t / SweepSeconds, 0f, 1f);
        return Frequency * MathF.Pow(end / Frequency, x);
    }

    public void RenderInto(SoundBuffer buffer, float atSeconds) => RenderInto(buffer, buffer.IndexAt(atSeconds));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RenderInto(SoundBuffer buffer, int startSample)
    {
        var osc = new Oscillator(Wave, buffer.SampleRate, Seed, StartPhase);
        var filter = LowPass is float cutoff ? new OnePoleLowPass(buffer.SampleRate, cutoff) : null;
        int count = (int)MathF.Ceiling(Length * buffer.SampleRate);
        float step = 1f / buffer.SampleRate;
        // The sweep is exponential, so the pitch is multiplied by the same ratio every sample until it arrives.
        int sweepSamples = EndFrequency.HasValue && SweepSeconds > 0 ? (int)(SweepSeconds * buffer.SampleRate) : 0;
        float sweepRatio = sweepSamples > 0 ? MathF.Pow(EndFrequency!.Value / Frequency, 1f / sweepSamples) : 1f;
        // Vibrato of a fraction of a semitone: 2^(x/12) is 1 + x·ln2/12 to well under a cent.
        float vibrato = VibratoDepth * 0.057762f;
        float vibratoStep = MathF.Tau * VibratoHz * step;
        float f = Frequency;
        for (int i = 0; i < count; i++)
        {
            int at = startSample + i;
            if (at >= buffer.Length) break;
            float pitch = vibrato != 0 ? f * (1f + vibrato * MathF.Sin(vibratoStep * i)) : f;
            if (i < sweepSamples) f *= sweepRatio;
            float s = osc.Next(pitch);
            if (filter != null) s = filter.Process(s);
            if (at >= 0) buffer.Samples[at] += s * Envelope.Level(i * step, Seconds) * Gain;
        }
    }

    public SoundBuffer Render(int sampleRate)
    {
        var buffer = SoundBuffer.OfSeconds(sampleRate, Length);
        RenderInto(buffer, 0);
        return buffer;
    }
}
