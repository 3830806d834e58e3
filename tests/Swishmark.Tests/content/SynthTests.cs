using Swishmark.Engine.Gen;

namespace Swishmark.Tests.Content;

public class SynthTests
{
    private const int Rate = 22050;

    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Pitched_waves_repeat_at_the_asked_frequency_and_stay_in_range(Waveform wave)
    {
        var osc = new Oscillator(wave, Rate, startPhase: 0.1f);
        var samples = new float[Rate];
        for (int i = 0; i < samples.Length; i++) samples[i] = osc.Next(441);

        Assert.InRange(ZeroCrossings(samples), 880, 884);
        Assert.All(samples, s => Assert.InRange(s, -1.1f, 1.1f));
    }

    [Fact]
    public void Noise_is_centred_and_fills_its_range()
    {
        var osc = new Oscillator(Waveform.Noise, Rate, seed: 5);
        var samples = new float[Rate];
        for (int i = 0; i < samples.Length; i++) samples[i] = osc.Next(0);
        Assert.InRange(samples.Average(), -0.02, 0.02);
        Assert.InRange(Rms(samples), 0.55, 0.6); // uniform in [-1, 1] has an RMS of 1/√3
    }

    [Fact]
    public void An_envelope_rises_holds_its_sustain_and_dies_after_release()
    {
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.3f);
        Assert.Equal(0f, env.Level(0, 1));
        Assert.Equal(1f, env.Level(0.1f, 1), 3);
        Assert.Equal(0.5f, env.Level(0.6f, 1), 3);
        Assert.InRange(env.Level(1.15f, 1), 0.01f, 0.49f);
        Assert.Equal(0f, env.Level(1.31f, 1));
    }

    [Fact]
    public void A_percussive_hit_rings_for_its_decay_even_when_let_go_at_once()
    {
        var hit = Adsr.Percussive(0.2f);
        Assert.True(hit.Level(0.1f, 0.001f) > 0.1f);
        Assert.Equal(0f, hit.Level(0.25f, 0.001f));
    }

    [Theory]
    [InlineData(FilterOutput.LowPass, 100f, 5000f)]
    [InlineData(FilterOutput.HighPass, 5000f, 100f)]
    [InlineData(FilterOutput.BandPass, 1000f, 5000f)]
    [InlineData(FilterOutput.BandPass, 1000f, 100f)]
    public void Resonant_filters_pass_one_band_and_weaken_another(FilterOutput output, float passed, float stopped)
    {
        double Through(float hz)
        {
            var filter = new ResonantFilter(Rate, output, 1000, 0.707f);
            var osc = new Oscillator(Waveform.Sine, Rate);
            var s = new float[Rate / 4];
            for (int i = 0; i < s.Length; i++) s[i] = filter.Process(osc.Next(hz));
            return Rms(s.AsSpan(s.Length / 2));
        }
        Assert.True(Through(passed) > Through(stopped) * 3, $"{passed} Hz should pass far more than {stopped} Hz");
    }

    [Fact]
    public void One_pole_filters_split_low_from_high()
    {
        var low = new OnePoleLowPass(Rate, 500);
        var high = new OnePoleHighPass(Rate, 500);
        var osc = new Oscillator(Waveform.Sine, Rate);
        var lows = new float[Rate / 4];
        var highs = new float[Rate / 4];
        for (int i = 0; i < lows.Length; i++)
        {
            float s = osc.Next(5000);
            lows[i] = low.Process(s);
            highs[i] = high.Process(s);
        }
        Assert.True(Rms(highs) > Rms(lows) * 5);
    }

    [Fact]
    public void A_sweep_arrives_at_its_end_pitch_and_holds_it()
    {
        var tone = new Voice { Frequency = 200, EndFrequency = 800, SweepSeconds = 0.5f, Seconds = 1f, Envelope = new Adsr(0.001f, 0.001f, 1f, 0.001f) };
        var buffer = tone.Render(Rate);
        int from = (int)(0.55f * Rate), to = (int)(0.95f * Rate);
        Assert.InRange(ZeroCrossings(buffer.Samples.AsSpan(from, to - from)), 630, 650);
    }

    [Fact]
    public void Normalising_puts_the_peak_at_the_asked_level()
    {
        var buffer = new SoundBuffer(Rate, 100);
        buffer.Samples[10] = 0.2f;
        buffer.Samples[20] = -0.4f;
        buffer.Normalize(-6f);
        Assert.Equal(0.501f, buffer.Peak(), 3);
        Assert.Equal(-0.501f, buffer.Samples[20], 3);
    }

    [Fact]
    public void Clips_clamp_overloud_samples_instead_of_wrapping()
    {
        var buffer = new SoundBuffer(Rate, 3);
        buffer.Samples[0] = 1.5f;
        buffer.Samples[1] = -2f;
        buffer.Samples[2] = 0.5f;
        Assert.Equal([32767, -32767, 16384], buffer.ToClip("loud").Samples);
    }

    [Fact]
    public void A_note_ringing_past_the_loop_end_comes_back_at_the_start()
    {
        var song = new Sequencer(Rate, 120, 4);
        var patch = new VoiceInstrument(new Voice { Envelope = new Adsr(0.001f, 0.1f, 1f, 0.5f) });
        song.Add(patch, [new Note(3.5f, 1f, 69)]); // starts half a beat before the end, held a whole beat
        var loop = song.RenderLoop();

        Assert.Equal(2 * Rate, loop.Length);
        Assert.True(Rms(loop.Samples.AsSpan(0, Rate / 8)) > 0.1, "the held part after the loop point was lost");
        // The note sounds from 1.75 s and its release ends 0.75 s into the next pass: 1.0–1.5 s is silent.
        Assert.True(Rms(loop.Samples.AsSpan(Rate, Rate / 2)) < 1e-6, "nothing should sound in the middle");
    }

    [Fact]
    public void Filtered_noise_is_repeatable_from_its_seed()
    {
        var hiss = new NoiseVoice { Cutoff = 2000, EndCutoff = 500, SweepSeconds = 0.1f, Seconds = 0.1f, Seed = 9 };
        var a = new SoundBuffer(Rate, Rate / 5);
        var b = new SoundBuffer(Rate, Rate / 5);
        hiss.RenderInto(a, 0);
        hiss.RenderInto(b, 0);
        Assert.Equal(a.Samples, b.Samples);
        Assert.True(Rms(a.Samples) > 0.01);
    }
}
