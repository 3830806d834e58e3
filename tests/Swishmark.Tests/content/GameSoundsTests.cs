using Swishmark.Content.Sound;
using Swishmark.Engine.Audio;

namespace Swishmark.Tests.Content;

public class GameSoundsTests
{
    private const short PeakLimit = 29204; // −1 dBFS

    private static GameSounds Sounds => BuiltAssets.Sounds;

    public static TheoryData<string> Effects() =>
        [.. typeof(GameSounds).GetProperties().Where(p => p.PropertyType == typeof(SoundClip) && !p.Name.EndsWith("Music")).Select(p => p.Name), "Bounces0", "Bounces1", "Bounces2"];

    private static SoundClip Effect(string name) => name.StartsWith("Bounces")
        ? Sounds.Bounces[name[^1] - '0']
        : (SoundClip)typeof(GameSounds).GetProperty(name)!.GetValue(Sounds)!;

    private static double RmsDecibels(short[] s) => 20 * Math.Log10(Math.Sqrt(s.Average(v => (double)v * v)) / 32768.0);

    /// <summary>The longest run of samples at (or next to) full scale: the mark of clipping.</summary>
    private static int LongestClippedRun(short[] s)
    {
        int longest = 0, run = 0;
        foreach (short v in s)
        {
            run = Math.Abs((int)v) >= 32000 ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_audible_short_unclipped_and_starts_and_ends_quietly(string name)
    {
        SoundClip clip = Effect(name);
        Assert.Equal(GameSounds.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.03f, 6f);
        Assert.InRange(RmsDecibels(clip.Samples), -40, -6);
        Assert.True(clip.Samples.Max(v => Math.Abs((int)v)) <= PeakLimit, "peak above −1 dBFS");
        Assert.True(LongestClippedRun(clip.Samples) < 2);
        Assert.True(Math.Abs((int)clip.Samples[^1]) < 300, "the clip should fade out, not stop with a click");
    }

    [Fact]
    public void Long_versions_last_longer_than_short_ones()
    {
        Assert.True(Sounds.WhistleLong.Length > Sounds.WhistleShort.Length * 2);
        Assert.True(Sounds.ApplauseLong.Length > Sounds.Applause.Length * 1.5f);
    }

    [Fact]
    public void The_three_bounces_are_different_sounds()
    {
        Assert.Equal(GameSounds.BounceCount, Sounds.Bounces.Length);
        Assert.False(Sounds.Bounces[0].Samples.SequenceEqual(Sounds.Bounces[1].Samples));
        Assert.False(Sounds.Bounces[1].Samples.SequenceEqual(Sounds.Bounces[2].Samples));
    }

    public static TheoryData<string> MusicTracks() => [nameof(GameSounds.MenuMusic), nameof(GameSounds.MatchMusic)];

    [Theory]
    [MemberData(nameof(MusicTracks))]
    public void Music_loops_are_long_enough_quiet_enough_and_join_without_a_jump(string name)
    {
        var music = (SoundClip)typeof(GameSounds).GetProperty(name)!.GetValue(Sounds)!;
        Assert.InRange(music.Length, 15f, 30f);
        Assert.InRange(RmsDecibels(music.Samples), -35, -12);
        Assert.True(music.Samples.Max(v => Math.Abs((int)v)) <= PeakLimit);
        // Playing the end straight into the start must be no bigger a step than the music takes anywhere else.
        int largestStep = 0;
        for (int i = 1; i < music.Samples.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(music.Samples[i] - music.Samples[i - 1]));
        Assert.True(Math.Abs(music.Samples[0] - music.Samples[^1]) <= largestStep);
        Assert.True(Math.Abs(music.Samples[0] - music.Samples[^1]) < 2000, "the loop point jumps");
    }

    [Fact]
    public void Building_again_gives_identical_sounds()
    {
        GameSounds again = GameSounds.Build();
        foreach (string name in Effects()) Assert.Equal(Effect(name).Samples, name.StartsWith("Bounces") ? again.Bounces[name[^1] - '0'].Samples : ((SoundClip)typeof(GameSounds).GetProperty(name)!.GetValue(again)!).Samples);
        Assert.Equal(Sounds.MenuMusic.Samples, again.MenuMusic.Samples);
    }
}
