using System.Runtime.CompilerServices;
namespace Swishmark.Engine.Gen;

/// <summary>
/// Attack, decay, sustain, release: a note's loudness over time, 0..1. Decay and release fall along a curve
/// (fast then slow), which sounds like a struck or plucked thing rather than a fader.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>
    /// A hit: a fast attack, then falling to silence over <paramref name="decay"/> seconds. Letting go early
    /// does not cut it short: the release falls at the same pace.
    /// </summary>
    public static Adsr Percussive(float decay, float attack = 0.002f) => new(attack, decay, 0f, decay);

    /// <summary>Level <paramref name="t"/> seconds after the note starts, the key being held for <paramref name="held"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Level(float t, float held)
    {
        if (t < 0) return 0;
        if (t < held) return Holding(t);
        float x = Release > 0 ? (t - held) / Release : 1f;
        if (x >= 1f) return 0;
        float from = Holding(held);
        return from * (1 - x) * (1 - x);
    }

    /// <summary>Seconds until silence when held for <paramref name="held"/> (a note with no sustain is silent once it has decayed).</summary>
    public float Length(float held) => Sustain <= 0f && held >= Attack + Decay ? Attack + Decay : held + Release;

    private float Holding(float t)
    {
        if (t < Attack) return t / Attack;
        float x = Decay > 0 ? (t - Attack) / Decay : 1f;
        if (x >= 1f) return Sustain;
        return Sustain + (1 - Sustain) * (1 - x) * (1 - x);
    }
}
