using System.Text;
using System.Text.Json;
using Swishmark.Engine;
using Swishmark.Engine.Host;
using Swishmark.Engine.Scenes;
using Swishmark.Match;
using Swishmark.Match.Replays;
using Swishmark.Match.Scenes;
using Swishmark.Online.Match;
using Swishmark.Online.Scenes;

namespace Swishmark.Shell.Sim;

/// <summary>
/// One single-player match run headless as fast as it can go, with the real scene, rules and physics, one
/// frame per physics step. The result is what happened and the match manager's state at the end. The match is
/// recorded as every match is (<see cref="Recording"/>); <see cref="Play"/> plays such a recording back the
/// same way, and its report is the one the match gave.
/// </summary>
public sealed class Simulation
{
    /// <summary>Frame time of a simulation: one physics step per frame.</summary>
    public const float FrameSeconds = 0.02f;

    /// <summary>A match that never ends (practice with a clock kept alive by baskets) stops here.</summary>
    public const float MaxSeconds = 1800f;

    private const double TraceEverySeconds = 10;

    private readonly GameOptions options;
    private readonly int seedOffset;

    /// <param name="seedOffset">Added to --seed: the matches <c>--repeat</c> plays back to back differ.</param>
    public Simulation(GameOptions options, int seedOffset = 0)
    {
        this.options = options;
        this.seedOffset = seedOffset;
    }

    public GameHost? Host { get; private set; }
    public int Seed { get; private set; }

    /// <summary>The match's recording, once <see cref="Run"/> has played it: every frame it ran.</summary>
    public MatchReplay? Recording { get; private set; }

    public game_manager Run()
    {
        if (options.DataFolder is { } folder) GameData.Use(folder); else GameData.UseFreshTemporaryFolder();
        GameData.LoadProfile();
        ProfileSelection.Apply(options);
        Seed = options.Seed is { } seed ? unchecked(seed + seedOffset) : Random.Shared.Next();
        var services = new GameServices(random: new GameRandom(Seed));
        Host = new GameHost(services);
        Host.Scenes.Register(SceneList.Game);
        var runner = new HeadlessRunner(Host, FrameSeconds);
        Host.Scenes.LoadNow(GameScene.Name);
        var manager = game_manager.GMInstance ?? throw new InvalidOperationException("The match scene has no match manager.");
        // The recording holds exactly the frames this run plays: it ends where the loop below does.
        var recorder = Host.Scenes.Active!.FindFirst<MatchRecorder>();
        if (recorder is not null) recorder.FinishAfterEnd = null;
        var bot = options.Player == "bot" ? new BotPlayer(Host) : null;
        var limit = options.Seconds ?? MaxSeconds;
        double endedAt = -1;
        StartupTrace.Mark("match loaded");
        var traceAt = TraceEverySeconds;
        var played = StartupTrace.IsOn ? System.Diagnostics.Stopwatch.StartNew() : null;
        while (services.Clock.Time < limit - 1e-6)
        {
            bot?.BeforeFrame();
            runner.Frame();
            // Traced, the run says when it passes each ten seconds of simulated time: a benchmark times a stretch of play.
            if (StartupTrace.IsOn && services.Clock.Time >= traceAt - 1e-6)
            {
                StartupTrace.Mark(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"simulated {traceAt:F0} s"));
                traceAt += TraceEverySeconds;
            }
            if (manager.gameEnded && endedAt < 0) endedAt = services.Clock.Time;
            // After the end, let the end panel finish counting up before stopping.
            if (endedAt >= 0 && options.Seconds is null && services.Clock.Time - endedAt >= MatchRecorder.EndPanelSeconds) break;
        }
        // Traced, the play itself timed finely, the loading left out: a benchmark sums it over matches played back to back.
        if (played is not null)
            StartupTrace.Mark(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"match played: {services.Clock.Time:F2} s simulated in {played.Elapsed.TotalMilliseconds:F3} ms ({System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled so far)"));
        Recording = recorder?.Finish();
        return manager;
    }

    /// <summary>
    /// Plays <paramref name="replay"/> back headless, as <see cref="Run"/> played its match: a fresh temporary
    /// profile, the recorded choices and seed, the clock restored to where the match started, then every recorded
    /// frame with its time and input. The report is then the one the match gave.
    /// </summary>
    public game_manager Play(MatchReplay replay)
    {
        Begin(replay);
        Host!.Scenes.Register(SceneList.GameWith(() => replay.Setup));
        Host.Scenes.LoadAt(GameScene.Name, replay.BuildClocks);
        var manager = game_manager.GMInstance ?? throw new InvalidOperationException("The match scene has no match manager.");
        new TapePlayer(Host, replay.Tape).PlayToEnd();
        return manager;
    }

    /// <summary>
    /// Plays one side of an online match back headless from <paramref name="replay"/>, as <see cref="Play"/> does a
    /// single-player one: the online match scene with the replay's room (<see cref="OnlineReplay"/>), whose notices
    /// come from the recording, so no network is needed.
    /// </summary>
    public muliPlayersGameManager PlayOnline(MatchReplay replay, OnlineReplayRoom room)
    {
        Begin(replay);
        var scene = OnlineReplay.Load(Host!, replay, room);
        var manager = scene.FindFirst<muliPlayersGameManager>() ?? throw new InvalidOperationException("The online match scene has no match manager.");
        new TapePlayer(Host!, replay.Tape).PlayToEnd();
        return manager;
    }

    /// <summary>A fresh temporary profile and a host whose random source has the replay's seed.</summary>
    private void Begin(MatchReplay replay)
    {
        GameData.UseFreshTemporaryFolder();
        GameData.LoadProfile();
        Seed = replay.Seed;
        Host = new GameHost(new GameServices(random: new GameRandom(replay.Seed)));
    }

    /// <summary>Writes <see cref="Recording"/> into <paramref name="file"/>; a failure is one line on <paramref name="error"/>.</summary>
    public bool WriteRecording(string file, TextWriter error)
    {
        var bytes = Recording is { } replay ? ReplayFile.Write(replay) : null;
        if (bytes is null)
        {
            error.WriteLine($"The match's replay could not be written: {(Recording is null ? "it was not recorded" : "it is larger than a replay can be")}.");
            return false;
        }
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (folder is not null) Directory.CreateDirectory(folder);
            Engine.AtomicFile.WriteAllBytes(file, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"The match's replay could not be written to {file}: {e.Message}");
            return false;
        }
    }

    /// <summary>The JSON summary: time, events, the match manager's fields and the end panel.</summary>
    public string Report(MatchManager m, Rankings.SubmissionOutcome? submission = null) => ReportOf(Host!, Seed, m, submission);

    /// <summary>
    /// The JSON summary of the match <paramref name="m"/> that <paramref name="host"/> runs, played with <paramref name="seed"/>.
    /// An online match's is the same, from its own side (its "mode" is its room type), with "online" after the events:
    /// which side it was, the opponent's score and the end panel's title.
    /// </summary>
    public static string ReportOf(GameHost host, int seed, MatchManager m, Rankings.SubmissionOutcome? submission = null)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("simulatedSeconds", Math.Round(host.Services.Clock.Time, 3));
            w.WriteNumber("seed", seed);
            w.WriteNumber("mode", m.selectedN);
            if (submission is not null)
            {
                // Only with --server: a plain simulation prints what it always did.
                w.WriteBoolean("submitted", submission.Submitted);
                if (submission.Submitted)
                {
                    w.WriteNumber("rank", submission.Rank);
                    w.WriteNumber("weekRank", submission.WeekRank);
                    w.WriteBoolean("verified", submission.Verified);
                }
                if (submission.Refused is { } refused) w.WriteString("refused", refused);
                if (submission.Waiting) w.WriteBoolean("waiting", true);
            }
            w.WriteNumber("score", m.Score);
            w.WriteNumber("timer", m.timer);
            w.WriteNumber("goalToReach", m.goalToReach);
            w.WriteNumber("originalGoalToReach", m.originalGoalToReach);
            w.WriteNumber("penalitiCount", m.penalitiCount);
            w.WriteNumber("dribleCounter", m.dribleCounter);
            w.WriteNumber("streakCount", m.streakCount);
            w.WriteNumber("highestStreakCounter", m.highestStreakCounter);
            w.WriteBoolean("gameEnded", m.gameEnded);
            w.WriteBoolean("gameIsWon", m.gameIsWon);
            w.WriteBoolean("gameIsStatic", m.gameIsStatic);
            w.WriteNumber("fame", m.fame);
            w.WriteNumber("coins", m.coins);
            w.WriteNumber("trophies", m.trophies);
            w.WriteNumber("missedShots", m.missedShots);
            w.WriteNumber("allowedMisses", m.allowedMisses);
            w.WriteNumber("starsCollected", m.starsCollected);
            w.WriteNumber("snowCollected", m.snowCollected);
            w.WriteNumber("overallChangers", m.overallChangers);
            w.WriteNumber("overallChangers2", m.overallChangers2);
            w.WriteNumber("additionalGoldFromGoldBall", m.additionalGoldFromGoldBall);
            w.WriteNumber("additionalFameFromBall", m.additionalFameFromBall);
            if (m.playerBall is { } ball)
            {
                w.WritePropertyName("ball");
                w.WriteStartObject();
                w.WriteNumber("x", Math.Round(ball.Transform.Position.X, 3));
                w.WriteNumber("y", Math.Round(ball.Transform.Position.Y, 3));
                w.WriteEndObject();
            }
            if (m.basket is { } basket)
            {
                w.WritePropertyName("basket");
                w.WriteStartObject();
                w.WriteNumber("x", Math.Round(basket.Transform.Position.X, 3));
                w.WriteNumber("y", Math.Round(basket.Transform.Position.Y, 3));
                w.WriteBoolean("moving", m.basketControler is { IsAlive: true });
                w.WriteEndObject();
            }
            w.WritePropertyName("endPanel");
            w.WriteStartObject();
            w.WriteString("result", m.resultTMP?.Text ?? "");
            w.WriteString("fame", m.fameEndGameTMP?.Text ?? "");
            w.WriteString("coins", m.coinsEndGameTMP?.Text ?? "");
            w.WriteString("trophies", m.trophiesEndGameTMP?.Text ?? "");
            w.WriteString("penalties", m.PenalitiesEndGameTMP?.Text ?? "");
            w.WriteString("streak", m.streakCounterTmp?.Text ?? "");
            w.WriteString("bonus", m.streakBonusTmp?.Text ?? "");
            w.WriteEndObject();
            w.WritePropertyName("events");
            w.WriteStartArray();
            foreach (var e in m.Journal?.Entries ?? [])
            {
                w.WriteStartObject();
                w.WriteNumber("t", e.Time);
                w.WriteString("event", e.Event);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (m is muliPlayersGameManager online)
            {
                w.WritePropertyName("online");
                w.WriteStartObject();
                w.WriteBoolean("isHost", online.isHost);
                w.WriteNumber("oponentScore", online.oponentScore);
                w.WriteBoolean("gameStarted", online.gameStarted);
                w.WriteString("title", online.GameOverTitleTMP?.Text ?? "");
                w.WriteString("message", online.GameOverMessageTMP?.Text ?? "");
                w.WriteString("status", online.connectionStatusTMP is { GameObject.ActiveSelf: true } status ? status.Text : "");
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
