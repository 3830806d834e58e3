using System.Runtime.CompilerServices;
namespace Swishmark.Engine.Gen;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// One periodic wave, advanced a sample at a time at whatever frequency the caller asks for (so sweeps and
/// vibrato are just changing arguments). Square and saw are band-limited (PolyBLEP) so high notes don't alias.
/// </summary>
public sealed class Oscillator(Waveform wave, int sampleRate, ulong seed = 1, float startPhase = 0f)
{
    private readonly SeededRandom noise = new(seed);
    private double phase = startPhase;

    public Waveform Wave => wave;

    /// <summary>The next sample in [-1, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next(float frequency)
    {
        double dt = Math.Clamp(frequency / sampleRate, 0.0, 0.5);
        double p = phase;
        phase += dt;
        if (phase >= 1.0) phase -= Math.Floor(phase);
        return wave switch
        {
            Waveform.Sine => MathF.Sin((float)(p * Math.Tau)),
            Waveform.Square => (float)((p < 0.5 ? 1.0 : -1.0) + Blep(p, dt) - Blep((p + 0.5) % 1.0, dt)),
            Waveform.Saw => (float)(2.0 * p - 1.0 - Blep(p, dt)),
            Waveform.Triangle => (float)(1.0 - 4.0 * Math.Abs(p - 0.5)),
            _ => noise.Signed(),
        };
    }

    /// <summary>The correction that rounds off a jump at phase 0 over one sample either side.</summary>
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1.0; }
        if (t > 1.0 - dt) { t = (t - 1.0) / dt; return t * t + t + t + 1.0; }
        return 0;
    }
}
