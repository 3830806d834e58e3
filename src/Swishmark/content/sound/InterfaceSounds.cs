using Swishmark.Engine.Audio;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Sound;

/// <summary>Menu and countdown sounds: short, soft, clearly pitched.</summary>
internal static class InterfaceSounds
{
    /// <summary>A tiny wooden tick: a high blip over a soft low knock.</summary>
    public static SoundClip Click(int rate)
    {
        var buffer = SoundBuffer.OfSeconds(rate, 0.06f);
        new Voice { Frequency = 1750, EndFrequency = 1300, SweepSeconds = 0.01f, Seconds = 0.002f, Envelope = Adsr.Percussive(0.018f, 0.0005f), Gain = 0.8f }.RenderInto(buffer, 0);
        new Voice { Frequency = 420, Seconds = 0.002f, Envelope = Adsr.Percussive(0.02f, 0.0005f), Gain = 0.5f }.RenderInto(buffer, 0);
        new NoiseVoice { Filter = FilterOutput.HighPass, Cutoff = 3000, Seconds = 0.001f, Envelope = Adsr.Percussive(0.004f, 0.0003f), Gain = 0.3f, Seed = 111 }.RenderInto(buffer, 0);
        return ImpactSounds.Finish(buffer, Loudness.Quiet, "click");
    }

    /// <summary>A rounded square-wave beep at A5 with a touch of its octave.</summary>
    public static SoundClip CountdownBeep(int rate)
    {
        var buffer = SoundBuffer.OfSeconds(rate, 0.2f);
        var envelope = new Adsr(0.004f, 0.04f, 0.75f, 0.04f);
        new Voice { Wave = Waveform.Square, Frequency = 880, Seconds = 0.14f, Envelope = envelope, Gain = 0.5f, LowPass = 2600 }.RenderInto(buffer, 0);
        new Voice { Frequency = 1760, Seconds = 0.14f, Envelope = envelope, Gain = 0.15f }.RenderInto(buffer, 0);
        return ImpactSounds.Finish(buffer, Loudness.Quiet, "countdown-beep");
    }
}
