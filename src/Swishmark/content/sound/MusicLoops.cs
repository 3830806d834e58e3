using Swishmark.Engine.Audio;
using Swishmark.Engine.Gen;

namespace Swishmark.Content.Sound;

/// <summary>The two background loops, each eight bars that repeat without a seam.</summary>
internal static class MusicLoops
{
    private const int Bars = 8, BeatsPerBar = 4, LoopBeats = Bars * BeatsPerBar;

    /// <summary>Menus: 96 bpm, a lazy Fmaj7–Em7–Dm7–Cmaj7 on soft keys, a mellow bell tune, brushed drums.</summary>
    public static SoundClip Menu(int rate)
    {
        var song = new Sequencer(rate, 96, LoopBeats);
        int[][] chords = [[53, 57, 60, 64], [52, 55, 59, 62], [50, 53, 57, 60], [48, 52, 55, 59]];
        int[] roots = [41, 40, 38, 36];
        var keys = new List<Note>();
        var bass = new List<Note>();
        for (int bar = 0; bar < Bars; bar++)
        {
            int chord = bar % chords.Length;
            float at = bar * BeatsPerBar;
            foreach (int key in chords[chord])
            {
                keys.Add(new Note(at, 2.4f, key, 0.55f));
                keys.Add(new Note(at + 2.5f, 1.3f, key, 0.35f));
            }
            int root = roots[chord];
            bass.Add(new Note(at, 1.5f, root, 0.9f));
            bass.Add(new Note(at + 2f, 0.5f, root + 7, 0.6f));
            bass.Add(new Note(at + 3f, 0.9f, root, 0.75f));
        }
        song.Add(MusicInstruments.Keys(), keys);
        song.Add(MusicInstruments.Bass(), bass);
        song.Add(MusicInstruments.Bell(), Tune(
            (0.5f, 0.5f, 72), (1, 0.5f, 74), (1.5f, 1.5f, 76), (3.5f, 0.5f, 79),
            (4, 1, 76), (5, 0.5f, 74), (5.5f, 1.5f, 71),
            (8.5f, 0.5f, 69), (9, 0.5f, 72), (9.5f, 1, 74), (10.5f, 1.5f, 77),
            (12, 2, 76), (14, 1, 72), (15, 1, 67),
            (16.5f, 0.5f, 72), (17, 0.5f, 74), (17.5f, 1.5f, 76), (19.5f, 0.5f, 81),
            (20, 1, 79), (21, 0.5f, 76), (21.5f, 1.5f, 74),
            (24.5f, 0.5f, 69), (25, 0.5f, 72), (25.5f, 1, 74), (26.5f, 1.5f, 76),
            (28, 3, 72), (31, 1, 74)).Select(n => n with { Velocity = 0.55f }));
        song.Add(MusicInstruments.Kick(), Every(4, 0, 0.55f).Concat(Every(4, 2.5f, 0.35f)));
        song.Add(MusicInstruments.Snap(), Every(2, 1, 0.45f));
        song.Add(MusicInstruments.Hat(), Swung(0.5f, 0.08f, 0.5f, 0.3f));
        return Render(song, "music-menu");
    }

    /// <summary>Play: 112 bpm, a bright C–G–Am–F with off-beat plucks under a pad, a bouncing bass and a singable tune.</summary>
    public static SoundClip Match(int rate)
    {
        var song = new Sequencer(rate, 112, LoopBeats);
        int[][] chords = [[48, 52, 55, 60], [50, 55, 59, 62], [52, 57, 60, 64], [53, 57, 60, 65]];
        int[] roots = [36, 43, 45, 41];
        var pad = new List<Note>();
        var plucks = new List<Note>();
        var bass = new List<Note>();
        for (int bar = 0; bar < Bars; bar++)
        {
            int chord = bar % chords.Length;
            float at = bar * BeatsPerBar;
            foreach (int key in chords[chord])
            {
                pad.Add(new Note(at, 3.6f, key, 0.5f));
                for (int beat = 0; beat < BeatsPerBar; beat++) plucks.Add(new Note(at + beat + 0.5f, 0.25f, key + 12, 0.4f));
            }
            int root = roots[chord];
            bass.Add(new Note(at, 0.75f, root, 0.9f));
            bass.Add(new Note(at + 1.5f, 0.4f, root, 0.7f));
            bass.Add(new Note(at + 2f, 0.4f, root + 12, 0.7f));
            bass.Add(new Note(at + 3f, 0.4f, root, 0.75f));
            bass.Add(new Note(at + 3.5f, 0.4f, root + 7, 0.6f));
        }
        song.Add(MusicInstruments.Pad(), pad);
        song.Add(MusicInstruments.Pluck(), plucks);
        song.Add(MusicInstruments.Bass(), bass);
        (float, float, int)[] opening =
        [
            (0, 0.5f, 72), (0.5f, 0.5f, 76), (1, 0.5f, 79), (2, 1, 81), (3, 0.5f, 79), (3.5f, 0.5f, 76),
            (4, 1.5f, 74), (5.5f, 0.5f, 71), (6, 1, 74), (7, 1, 79),
        ];
        song.Add(MusicInstruments.Bell(), Tune(opening).Concat(Tune(opening.Select(n => (n.Item1 + 16, n.Item2, n.Item3)).ToArray())).Concat(Tune(
            (8, 0.5f, 76), (8.5f, 0.5f, 79), (9, 1, 81), (10, 0.5f, 84), (10.5f, 0.5f, 81), (11, 1, 79),
            (12, 1.5f, 77), (13.5f, 0.5f, 76), (14, 1, 74), (15, 1, 72),
            (24, 0.5f, 76), (24.5f, 0.5f, 79), (25, 0.5f, 81), (25.5f, 0.5f, 84), (26, 1, 86), (27, 1, 84),
            (28, 1, 81), (29, 1, 79), (30, 1.5f, 76), (31.5f, 0.5f, 74))).Select(n => n with { Velocity = 0.5f }));
        song.Add(MusicInstruments.Kick(), Every(1, 0, 0.45f));
        song.Add(MusicInstruments.Snap(), Every(2, 1, 0.55f));
        song.Add(MusicInstruments.Hat(), Swung(0.5f, 0f, 0.55f, 0.35f));
        return Render(song, "music-match");
    }

    private static IEnumerable<Note> Tune(params (float Beat, float Beats, int Key)[] notes) =>
        notes.Select(n => new Note(n.Beat, n.Beats * 0.9f, n.Key));

    private static IEnumerable<Note> Every(float beats, float offset, float velocity)
    {
        for (float beat = offset; beat < LoopBeats; beat += beats) yield return new Note(beat, 0.1f, 60, velocity);
    }

    /// <summary>Hats on every <paramref name="step"/>, the off-beat ones late by <paramref name="swing"/> beats and softer.</summary>
    private static IEnumerable<Note> Swung(float step, float swing, float onBeat, float offBeat)
    {
        int i = 0;
        for (float beat = 0; beat < LoopBeats; beat += step, i++)
            yield return new Note(beat + (i % 2 == 1 ? swing : 0), 0.1f, 60, i % 2 == 0 ? onBeat : offBeat);
    }

    private static SoundClip Render(Sequencer song, string name)
    {
        SoundBuffer loop = song.RenderLoop();
        var warmth = new OnePoleLowPass(loop.SampleRate, 5500);
        // Run the low-pass over the loop twice and keep the second pass, so its state at the start equals
        // its state at the end and the filter adds no seam.
        foreach (float s in loop.Samples) warmth.Process(s);
        loop.Apply(warmth.Process);
        loop.Normalize(Loudness.Soft);
        return loop.ToClip(name);
    }
}
