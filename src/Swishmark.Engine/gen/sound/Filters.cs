using System.Runtime.CompilerServices;
namespace Swishmark.Engine.Gen;

/// <summary>A gentle (6 dB per octave) low-pass; the cutoff may change every sample for sweeps.</summary>
public sealed class OnePoleLowPass(int sampleRate, float cutoff)
{
    private float coefficient = CoefficientFor(sampleRate, cutoff);
    private float state;

    public float Cutoff { set => coefficient = CoefficientFor(sampleRate, value); }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float input) => state += coefficient * (input - state);

    private static float CoefficientFor(int rate, float hz) => 1f - MathF.Exp(-MathF.Tau * Math.Clamp(hz, 1f, rate * 0.49f) / rate);
}

/// <summary>A gentle high-pass: what the matching low-pass takes away.</summary>
public sealed class OnePoleHighPass(int sampleRate, float cutoff)
{
    private readonly OnePoleLowPass low = new(sampleRate, cutoff);

    public float Cutoff { set => low.Cutoff = value; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float input) => input - low.Process(input);
}

public enum FilterOutput { LowPass, BandPass, HighPass }

/// <summary>
/// A resonant two-pole filter (state-variable, trapezoidal form: stable under fast cutoff changes). Band-pass
/// shapes noise into swishes, claps and vowels.
/// </summary>
public sealed class ResonantFilter(int sampleRate, FilterOutput output, float cutoff, float resonance = 0.707f)
{
    private float a1, a2, a3, k;
    private float ic1, ic2;
    private float lastCutoff = float.NaN;

    public float Cutoff { get; set; } = cutoff;

    /// <summary>Q: 0.707 is flat; higher rings at the cutoff.</summary>
    public float Resonance { get; set; } = resonance;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float input)
    {
        if (Cutoff != lastCutoff || k != 1f / Resonance) Prepare();
        float v3 = input - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        return output switch
        {
            FilterOutput.LowPass => v2,
            FilterOutput.BandPass => v1,
            _ => input - k * v1 - v2,
        };
    }

    private void Prepare()
    {
        lastCutoff = Cutoff;
        k = 1f / Resonance;
        float g = MathF.Tan(MathF.PI * Math.Clamp(Cutoff, 10f, sampleRate * 0.45f) / sampleRate);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }
}
