using Swishmark.Engine.Audio;
using Swishmark.Engine.Host;
using Swishmark.Engine.Scenes;
using Swishmark.Match;
using Swishmark.Match.Replays;
using Swishmark.Match.Scenes;
using Swishmark.Screens.Flow;

namespace Swishmark.Meta.Replays;

/// <summary>
/// A replay played in a host of its own, beside the game's: the match scene built as it was recorded, then its
/// frames, each with its recorded time and input, as fast or as slow as asked. Going back means playing forward
/// from the start again, quickly and silently; so does a jump ahead. It changes nothing of the profile (the match
/// is a replay) and draws nothing itself: a <see cref="Engine.Ui.UiSceneView"/> shows <see cref="Scene"/>.
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    private readonly ReplayAudio audio;
    private TapePlayer player = null!;
    private double owed;

    /// <param name="sound">The device the match's sounds play on (the game's own); null for none.</param>
    public ReplayPlayback(MatchReplay replay, IAudioDevice? sound = null)
    {
        Replay = replay;
        audio = new ReplayAudio(sound);
        Length = replay.Seconds;
        Restart();
    }

    public MatchReplay Replay { get; }
    public GameHost Host { get; private set; } = null!;

    /// <summary>The match's scene, as the host runs it now.</summary>
    public Scene Scene => Host.Scenes.Active!;

    public MatchManager? Match => Scene.FindFirst<MatchManager>();

    /// <summary>Seconds of the recording played so far, and in all.</summary>
    public double Position { get; private set; }
    public double Length { get; }

    public int Frame => player.Frame;
    public bool IsDone => player.IsDone;

    /// <summary>The time of the last frame played: the shown scene's particles move by it.</summary>
    public float LastFrameSeconds { get; private set; }

    /// <summary>Plays the frames that <paramref name="seconds"/> more of playing time cover (a frame is played once its whole time has come).</summary>
    public void Advance(double seconds)
    {
        owed += Math.Max(0, seconds);
        while (!player.IsDone && owed + 1e-9 >= player.Tape.SecondsOf(player.Frame))
        {
            owed -= player.Tape.SecondsOf(player.Frame);
            Step();
        }
        if (player.IsDone) owed = 0;
    }

    /// <summary>Goes to <paramref name="seconds"/> into the recording: ahead by playing on, back by playing again from the start; silently.</summary>
    public void JumpTo(double seconds)
    {
        seconds = Math.Clamp(seconds, 0, Length);
        if (seconds < Position - 1e-9) Restart();
        audio.Muted = true;
        while (!player.IsDone && Position + player.Tape.SecondsOf(player.Frame) <= seconds + 1e-9) Step();
        audio.Muted = false;
        owed = 0;
    }

    /// <summary>Plays from the start again.</summary>
    public void Restart()
    {
        audio.StopAll();
        Host = new GameHost(new GameServices(audio: audio, random: new Engine.GameRandom(Replay.Seed)));
        ReplayStages.Load(Host, Replay);
        player = new TapePlayer(Host, Replay.Tape);
        Position = 0;
        owed = 0;
    }

    private void Step()
    {
        LastFrameSeconds = player.Tape.SecondsOf(player.Frame);
        Position += LastFrameSeconds;
        player.Step();
    }

    public void Dispose() => audio.StopAll();
}

/// <summary>
/// The sound of a match played back: the game's device, at the game's own volume (this host's mixer never sets
/// the device's gain), silent while the playback jumps, and every voice stopped when the playback ends.
/// </summary>
internal sealed class ReplayAudio(IAudioDevice? device) : IAudioDevice
{
    // The voices that may still sound: every looping one, and the latest short ones (the older have ended by themselves).
    private const int ShortVoicesKept = 64;
    private readonly List<object> looping = new();
    private readonly Queue<object> recent = new();

    public bool Muted { get; set; }

    public object? Play(SoundClip clip, float volume, bool loop)
    {
        if (device is null || Muted) return null;
        var voice = device.Play(clip, volume, loop);
        if (voice is null) return null;
        if (loop) looping.Add(voice);
        else
        {
            recent.Enqueue(voice);
            if (recent.Count > ShortVoicesKept) recent.Dequeue();
        }
        return voice;
    }

    public void Stop(object voice)
    {
        looping.Remove(voice);
        device?.Stop(voice);
    }

    public void SetVolume(object voice, float volume) => device?.SetVolume(voice, volume);

    /// <summary>This host's own gain, which leaves the device's alone (the player's volume stays as set).</summary>
    public float MasterGain { get; set; } = 1;

    public void Update()
    {
        // The device tidies its finished voices in the game's own frames.
    }

    public void StopAll()
    {
        foreach (var voice in looping.Concat(recent)) device?.Stop(voice);
        looping.Clear();
        recent.Clear();
    }
}
