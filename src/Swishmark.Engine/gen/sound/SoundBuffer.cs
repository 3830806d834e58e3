using System.Runtime.CompilerServices;
using Swishmark.Engine.Audio;

namespace Swishmark.Engine.Gen;

/// <summary>A mono sound being made, in floats (roughly -1..1), mixed from parts and finally turned into a <see cref="SoundClip"/>.</summary>
public sealed class SoundBuffer
{
    public SoundBuffer(int sampleRate, int length)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        Samples = new float[length];
    }

    public static SoundBuffer OfSeconds(int sampleRate, float seconds) => new(sampleRate, (int)MathF.Ceiling(seconds * sampleRate));

    public int SampleRate { get; }
    public float[] Samples { get; }
    public int Length => Samples.Length;
    public float Seconds => (float)Samples.Length / SampleRate;

    public int IndexAt(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Adds <paramref name="part"/> starting at <paramref name="atSeconds"/>; what runs past the end is dropped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(SoundBuffer part, float atSeconds = 0f, float gain = 1f)
    {
        if (part.SampleRate != SampleRate) throw new ArgumentException("Sample rates differ.", nameof(part));
        int start = IndexAt(atSeconds);
        for (int i = Math.Max(0, -start); i < part.Length && start + i < Length; i++) Samples[start + i] += part.Samples[i] * gain;
    }

    public void Scale(float gain)
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= gain;
    }

    public float Peak()
    {
        float peak = 0;
        foreach (float s in Samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peakDecibels"/> below full scale (headroom for mixing in the game).</summary>
    public void Normalize(float peakDecibels = -1.5f)
    {
        float peak = Peak();
        if (peak <= 0) return;
        Scale(MathF.Pow(10f, peakDecibels / 20f) / peak);
    }

    /// <summary>Ramps the first and last moments so the clip starts and ends without a click.</summary>
    public void FadeEdges(float inSeconds, float outSeconds)
    {
        int fadeIn = Math.Min(Length, IndexAt(inSeconds)), fadeOut = Math.Min(Length, IndexAt(outSeconds));
        for (int i = 0; i < fadeIn; i++) Samples[i] *= (float)i / fadeIn;
        for (int i = 0; i < fadeOut; i++) Samples[Length - 1 - i] *= (float)i / fadeOut;
    }

    /// <summary>Runs every sample through <paramref name="process"/> (a filter's Process, a distortion, ...).</summary>
    public void Apply(Func<float, float> process)
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] = process(Samples[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SoundClip ToClip(string name)
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(Samples[i] * 32767f), -32767f, 32767f);
        return new SoundClip(name, SampleRate, pcm);
    }
}
