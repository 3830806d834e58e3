using Swishmark.Engine.Gen;

namespace Swishmark.Content.Sound;

/// <summary>The patches the music loops are played on: soft, rounded tones that stay behind the game's sounds.</summary>
internal static class MusicInstruments
{
    /// <summary>Electric-piano-like keys: a sine with a slow wobble of warmth and a short, faint octave "tine".</summary>
    public static Instrument Keys() => new LayeredInstrument(
        (new Voice { Envelope = new Adsr(0.008f, 1.2f, 0.25f, 0.5f), Gain = 0.6f, VibratoHz = 4.5f, VibratoDepth = 0.05f }, 1f),
        (new Voice { Envelope = new Adsr(0.004f, 0.35f, 0f, 0.3f), Gain = 0.14f }, 2f));

    /// <summary>A slow, dark string-like pad.</summary>
    public static Instrument Pad() => new LayeredInstrument(
        (new Voice { Wave = Waveform.Saw, Envelope = new Adsr(0.35f, 0.5f, 0.8f, 0.9f), Gain = 0.12f, LowPass = 900 }, 1f),
        (new Voice { Wave = Waveform.Saw, Envelope = new Adsr(0.4f, 0.5f, 0.8f, 0.9f), Gain = 0.1f, LowPass = 900, StartPhase = 0.5f }, 1.006f));

    /// <summary>A short, soft pluck for off-beat chord stabs.</summary>
    public static Instrument Pluck() => new LayeredInstrument(
        (new Voice { Wave = Waveform.Triangle, Envelope = new Adsr(0.003f, 0.3f, 0f, 0.08f), Gain = 0.45f, LowPass = 2500 }, 1f),
        (new Voice { Envelope = new Adsr(0.003f, 0.15f, 0f, 0.05f), Gain = 0.15f }, 2f));

    /// <summary>A mellow bell lead for the tunes, with a little vibrato once the note settles.</summary>
    public static Instrument Bell() => new LayeredInstrument(
        (new Voice { Envelope = new Adsr(0.01f, 0.5f, 0.35f, 0.3f), Gain = 0.5f, VibratoHz = 5f, VibratoDepth = 0.06f }, 1f),
        (new Voice { Wave = Waveform.Triangle, Envelope = new Adsr(0.01f, 0.3f, 0.15f, 0.2f), Gain = 0.18f }, 2f),
        (new Voice { Envelope = new Adsr(0.002f, 0.12f, 0f, 0.05f), Gain = 0.08f }, 3.01f));

    /// <summary>A round bass: filtered triangle over a pure sub tone.</summary>
    public static Instrument Bass() => new LayeredInstrument(
        (new Voice { Wave = Waveform.Triangle, Envelope = new Adsr(0.005f, 0.25f, 0.6f, 0.08f), Gain = 0.6f, LowPass = 600 }, 1f),
        (new Voice { Envelope = new Adsr(0.005f, 0.3f, 0.7f, 0.08f), Gain = 0.45f }, 1f));

    public static Instrument Kick() => new Drum(
        new Voice { Frequency = 150, EndFrequency = 45, SweepSeconds = 0.07f, Seconds = 0.01f, Envelope = new Adsr(0.001f, 0.28f, 0f, 0.03f), Gain = 0.9f },
        null);

    public static Instrument Snap() => new Drum(
        new Voice { Frequency = 210, EndFrequency = 170, SweepSeconds = 0.03f, Seconds = 0.005f, Envelope = Adsr.Percussive(0.06f), Gain = 0.15f },
        new NoiseVoice { Filter = FilterOutput.BandPass, Cutoff = 1700, Resonance = 1.3f, Seconds = 0.004f, Envelope = Adsr.Percussive(0.1f, 0.001f), Gain = 0.5f, Seed = 201 });

    public static Instrument Hat() => new Drum(
        null,
        new NoiseVoice { Filter = FilterOutput.HighPass, Cutoff = 7000, Resonance = 0.8f, Seconds = 0.002f, Envelope = Adsr.Percussive(0.035f, 0.0008f), Gain = 0.22f, Seed = 202 });

    /// <summary>An unpitched hit: the note's key is ignored, its velocity scales the hit.</summary>
    private sealed class Drum(Voice? body, NoiseVoice? noise) : Instrument
    {
        public override float Tail => MathF.Max(body?.Length ?? 0, noise?.Length ?? 0);

        public override void Play(SoundBuffer into, int startSample, float frequency, float heldSeconds, float velocity)
        {
            if (body != null) (body with { Gain = body.Gain * velocity }).RenderInto(into, startSample);
            if (noise != null) (noise with { Gain = noise.Gain * velocity }).RenderInto(into, startSample);
        }
    }
}
