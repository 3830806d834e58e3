namespace Swishmark.Engine.Gen;

/// <summary>A note on a beat grid: when it starts and how long it is held, in beats; pitch as a MIDI key (60 = middle C).</summary>
public readonly record struct Note(float Beat, float Beats, int Key, float Velocity = 1f)
{
    public float Frequency => 440f * MathF.Pow(2f, (Key - 69) / 12f);
}

/// <summary>Something that can play a note into a buffer: a synth patch, a drum.</summary>
public abstract class Instrument
{
    /// <summary>Seconds the sound may ring on after the note is released.</summary>
    public abstract float Tail { get; }

    public abstract void Play(SoundBuffer into, int startSample, float frequency, float heldSeconds, float velocity);
}

/// <summary>An instrument that plays each note with one <see cref="Voice"/> patch.</summary>
public sealed class VoiceInstrument(Voice patch) : Instrument
{
    public override float Tail => patch.Envelope.Release;

    public override void Play(SoundBuffer into, int startSample, float frequency, float heldSeconds, float velocity) =>
        (patch with { Frequency = frequency, Seconds = heldSeconds, Gain = patch.Gain * velocity }).RenderInto(into, startSample);
}

/// <summary>Several <see cref="Voice"/> patches sounding together per note, each at its own multiple of the note's pitch.</summary>
public sealed class LayeredInstrument(params (Voice Patch, float PitchRatio)[] layers) : Instrument
{
    public override float Tail
    {
        get
        {
            float longest = 0;
            foreach (var layer in layers) longest = MathF.Max(longest, layer.Patch.Envelope.Release);
            return longest;
        }
    }

    public override void Play(SoundBuffer into, int startSample, float frequency, float heldSeconds, float velocity)
    {
        foreach (var (patch, ratio) in layers)
            (patch with { Frequency = frequency * ratio, Seconds = heldSeconds, Gain = patch.Gain * velocity }).RenderInto(into, startSample);
    }
}

/// <summary>
/// Plays parts of notes at a tempo into a loop of a fixed number of beats. Sound that rings past the end of the
/// loop is folded back onto its start, so the loop repeats with no seam.
/// </summary>
public sealed class Sequencer(int sampleRate, float beatsPerMinute, int loopBeats)
{
    private readonly List<(Instrument Instrument, Note Note)> parts = [];

    public float SecondsPerBeat => 60f / beatsPerMinute;
    public float LoopSeconds => loopBeats * SecondsPerBeat;

    public void Add(Instrument instrument, IEnumerable<Note> notes)
    {
        foreach (Note note in notes) parts.Add((instrument, note));
    }

    public SoundBuffer RenderLoop()
    {
        int loopLength = (int)MathF.Round(LoopSeconds * sampleRate);
        float longestTail = 0;
        foreach (var (instrument, note) in parts) longestTail = MathF.Max(longestTail, instrument.Tail + note.Beats * SecondsPerBeat);
        var scratch = new SoundBuffer(sampleRate, loopLength + (int)MathF.Ceiling(longestTail * sampleRate) + 1);
        foreach (var (instrument, note) in parts)
        {
            float beat = ((note.Beat % loopBeats) + loopBeats) % loopBeats;
            instrument.Play(scratch, (int)MathF.Round(beat * SecondsPerBeat * sampleRate), note.Frequency, note.Beats * SecondsPerBeat, note.Velocity);
        }
        var loop = new SoundBuffer(sampleRate, loopLength);
        for (int i = 0; i < scratch.Length; i++) loop.Samples[i % loopLength] += scratch.Samples[i];
        return loop;
    }
}
