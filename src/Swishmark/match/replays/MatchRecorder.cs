using Swishmark.Content.Build;
using Swishmark.Engine;
using Swishmark.Engine.Input;
using Swishmark.Engine.Scenes;

namespace Swishmark.Match.Replays;

/// <summary>
/// Records the match of its scene as it is played: from the frame the scene starts, every frame's time and
/// input go onto a tape (through the services' <see cref="InputRecorder"/>, where every input device reports);
/// with the match's choices, its seed and the clock it started on, that is the match's <see cref="MatchReplay"/>.
/// The recording ends <see cref="FinishAfterEnd"/> seconds after the match ends (its end panel counted up),
/// when the scene is left (the frame that asked to leave is not kept: played again it would ask again), or
/// when the tape is full; then <see cref="Recorded"/> hands the replay on, once.
/// </summary>
public sealed class MatchRecorder : Component
{
    /// <summary>How long after the end the recording goes on: as long as the end panel counts up.</summary>
    public const float EndPanelSeconds = 2.8f;

    public required ReplayKind Kind { get; init; }
    public required int Mode { get; init; }
    public required int Court { get; init; }
    public required int Skin { get; init; }
    public required int Ball { get; init; }
    public required bool CameraShake { get; init; }
    public required bool BasketGoingUp { get; init; }
    public required int Seed { get; init; }

    /// <summary>The match recorded (its manager), for the summary and its end.</summary>
    public MatchManager? Match { get; set; }

    /// <summary>What a kind of match keeps besides its choices (the online match's own).</summary>
    public Func<byte[]> Extra { get; set; } = () => [];

    /// <summary>Seconds of game time after the end when the recording finishes by itself; null: only when <see cref="Finish"/> is called.</summary>
    public float? FinishAfterEnd { get; set; } = EndPanelSeconds;

    /// <summary>Raised once, when the recording has finished, with the whole replay.</summary>
    public event Action<MatchReplay>? Recorded;

    public bool IsRecording => tape is not null && !finished;

    /// <summary>The frames recorded so far.</summary>
    public int Frames => tape?.FrameCount ?? 0;

    private InputTape? tape;
    private GameClock.State start;
    private GameClock.State[] buildClocks = [];
    private DateTimeOffset startedAt;
    private double endedAt = -1;
    private bool finished;

    protected internal override void Start()
    {
        if (Scene.Services.Recorder.IsRecording)
        {
            // Another scene's match still records into it: a scene is one recording at a time.
            Log.Write("A match scene started while another was still recorded; this one is not.");
            return;
        }
        start = Scene.ClockAtStart;
        buildClocks = [.. Scene.BuildClocks];
        // To the millisecond, as the file keeps it.
        startedAt = DateTimeOffset.FromUnixTimeMilliseconds(new DateTimeOffset(Scene.Services.UtcNow(), TimeSpan.Zero).ToUnixTimeMilliseconds());
        // Room for a three-minute match at 60 frames a second, so recording one makes no garbage per frame.
        tape = new InputTape(expectedFrames: 12_000);
        Scene.Services.Recorder.Start(tape);
        if (Match is not null) Match.MatchEnded += OnMatchEnded;
    }

    private void OnMatchEnded(MatchManager match) => endedAt = Scene.Clock.Time;

    protected internal override void Update()
    {
        if (!IsRecording) return;
        if (Scene.Director?.Loading is { } leaving && leaving.RequestedInFrame > start.FrameCount)
        {
            tape!.DropFrom((int)(leaving.RequestedInFrame - start.FrameCount - 1));
            Finish();
            return;
        }
        if (tape!.IsFull || (endedAt >= 0 && FinishAfterEnd is { } after && Scene.Clock.Time - endedAt >= after - 1e-6)) Finish();
    }

    protected internal override void OnDestroy() => Finish();

    /// <summary>The match as recorded so far (this frame included), without ending the recording.</summary>
    public MatchReplay? Snapshot() => tape is null ? null : ReplayOf(tape.Copy(tape.FrameCount));

    /// <summary>Ends the recording before the frame running now (one whose input asked to leave the match), as <see cref="Finish"/>.</summary>
    public MatchReplay? FinishBeforeThisFrame()
    {
        if (tape is not null && !finished) tape.DropFrom((int)(Scene.Clock.FrameCount - start.FrameCount - 1));
        return Finish();
    }

    /// <summary>Ends the recording and hands the replay on; the same replay again on a later call, nothing new.</summary>
    public MatchReplay? Finish()
    {
        if (tape is null) return null;
        if (finished) return last;
        finished = true;
        if (ReferenceEquals(Scene.Services.Recorder.Tape, tape)) Scene.Services.Recorder.Stop();
        if (Match is not null) Match.MatchEnded -= OnMatchEnded;
        last = ReplayOf(tape);
        if (tape.IsFull) Log.Write($"The match's recording stopped at its limit ({tape.FrameCount} frames).");
        Recorded?.Invoke(last);
        return last;
    }

    private MatchReplay? last;

    private MatchReplay ReplayOf(InputTape frames) =>
        new(Kind, GameVersion.BuildKey, Mode, Court, Skin, Ball, CameraShake, BasketGoingUp, Seed, buildClocks, ReplaySummary.Of(Match, startedAt), frames, Extra());
}
