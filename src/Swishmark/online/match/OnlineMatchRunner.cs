using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Swishmark.Engine.Host;
using Swishmark.Match;
using Swishmark.Profile;

namespace Swishmark.Online.Match;

/// <summary>
/// Plays an online match headless once its scene is loading: presses ready through the pointer and, for
/// the bot, throws as the single-player bot does; the idle player presses ready and never throws. Frames
/// keep to the real clock, or run <see cref="Speed"/> times faster (both players of a room should give the
/// same speed, since the notices between them travel in real time). <see cref="Report"/> is the match's end
/// as one JSON object: the manager's fields under their own names, the profile's currencies and the end panel.
/// </summary>
public sealed class OnlineMatchRunner
{
    public const float FrameSeconds = 0.02f;
    /// <summary>How long the end panel is left to count up before the run stops.</summary>
    public const float EndPanelSeconds = 2.8f;

    private readonly GameHost host;
    private readonly BotPlayer? bot;
    private readonly bool pressesReady;
    private readonly Stopwatch watch = new();
    private double startedAt;
    private int readyStep;
    private double endedAt = -1;

    /// <param name="player">"bot" plays, "idle" only presses ready, anything else leaves the match to the person at the window.</param>
    public OnlineMatchRunner(GameHost host, string player, double speed = 1)
    {
        this.host = host;
        Speed = speed > 0 ? speed : 1;
        pressesReady = player is "bot" or "idle";
        if (player == "bot") bot = new BotPlayer(host, () => muliPlayersGameManager.GMInstance);
    }

    public double Speed { get; }
    public muliPlayersGameManager? Manager => host.Scenes.Active?.FindFirst<muliPlayersGameManager>();
    public int Throws => bot?.Throws ?? 0;

    /// <summary>The match has ended and its end panel has finished counting up.</summary>
    public bool Finished => endedAt >= 0 && host.Services.Clock.Time - endedAt >= EndPanelSeconds;

    /// <summary>One frame: the player's input for it, then the frame itself.</summary>
    public void Step()
    {
        if (!watch.IsRunning)
        {
            watch.Start();
            startedAt = host.Services.Clock.Time;
        }
        PressAndPlay();
        host.Frame(FrameSeconds);
        if (endedAt < 0 && Manager is { gameEnded: true }) endedAt = host.Services.Clock.Time;
    }

    /// <summary>The player's input for the coming frame (a window calls it between its own frames).</summary>
    public void PressAndPlay()
    {
        if (Manager is not { } m || !ReferenceEquals(m, muliPlayersGameManager.GMInstance)) return;
        if (pressesReady) PressReady(m);
        bot?.BeforeFrame();
    }

    /// <summary>How long to wait before the next frame to keep to the clock (zero when behind).</summary>
    public TimeSpan Lag()
    {
        var due = (host.Services.Clock.Time - startedAt) / Speed;
        var ahead = due - watch.Elapsed.TotalSeconds;
        return ahead > 0 ? TimeSpan.FromSeconds(ahead) : TimeSpan.Zero;
    }

    /// <summary>Plays until the match has ended and shown its end, or <paramref name="maxGameSeconds"/> of game time pass.</summary>
    public muliPlayersGameManager? Run(double maxGameSeconds = 900)
    {
        var limit = host.Services.Clock.Time + maxGameSeconds;
        while (!Finished && host.Services.Clock.Time < limit)
        {
            Step();
            if (Lag() is { Ticks: > 0 } wait) Thread.Sleep(wait);
        }
        return Manager;
    }

    /// <summary>
    /// For the headless online command: plays the match whose scene has just loaded to its end and writes
    /// the report as one line. True when the match ended.
    /// </summary>
    public static bool PlayToTheEnd(GameHost host, string player, double speed, TextWriter output, double maxGameSeconds = 900)
    {
        var runner = new OnlineMatchRunner(host, player, speed);
        var manager = runner.Run(maxGameSeconds);
        output.WriteLine(runner.Report());
        output.Flush();
        return manager is { gameEnded: true };
    }

    // A press on the ready control and its release on the next frame, as a finger would.
    private void PressReady(muliPlayersGameManager m)
    {
        if (readyStep >= 2 || m.readyButton is not { } button || !button.CanInteract) return;
        if (readyStep == 0) host.Services.Pointer.QueueDown(button.ScreenRect.Center);
        else host.Services.Pointer.QueueUp(button.ScreenRect.Center);
        readyStep++;
    }

    /// <summary>The end of the match as one JSON object (one line).</summary>
    public string Report()
    {
        var m = Manager;
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("event", "matchEnded");
            w.WriteNumber("seconds", Math.Round(host.Services.Clock.Time, 2));
            w.WriteNumber("throws", Throws);
            if (m is not null)
            {
                w.WriteNumber("score", m.Score);
                w.WriteNumber("oponentScore", m.oponentScore);
                w.WriteNumber("goalToReach", m.goalToReach);
                w.WriteNumber("originalGoalToReach", m.originalGoalToReach);
                w.WriteNumber("timer", m.timer);
                w.WriteNumber("selectedN", m.selectedN);
                w.WriteBoolean("gameIsStatic", m.gameIsStatic);
                w.WriteBoolean("isHost", m.isHost);
                w.WriteBoolean("hostIsReady", m.hostIsReady);
                w.WriteBoolean("guestIsReady", m.guestIsReady);
                w.WriteBoolean("gameStarted", m.gameStarted);
                w.WriteBoolean("gameEnded", m.gameEnded);
                w.WriteBoolean("gameIsWon", m.gameIsWon);
                w.WriteNumber("fame", m.fame);
                w.WriteNumber("coins", m.coins);
                w.WriteNumber("trophies", m.trophies);
                w.WriteNumber("penalitiCount", m.penalitiCount);
                w.WriteNumber("missedShots", m.missedShots);
                w.WriteNumber("highestStreakCounter", m.highestStreakCounter);
                w.WriteNumber("starsCollected", m.starsCollected);
            }
            w.WritePropertyName("profile");
            w.WriteStartObject();
            w.WriteNumber("fame", PlayerStats.fame);
            w.WriteNumber("bCoins", PlayerStats.bCoins);
            w.WriteNumber("trophies", PlayerStats.trophies);
            w.WriteEndObject();
            w.WritePropertyName("endPanel");
            w.WriteStartObject();
            w.WriteBoolean("shown", m?.GameOverUI?.ActiveSelf ?? false);
            w.WriteString("title", m?.GameOverTitleTMP?.Text ?? "");
            w.WriteString("message", m?.GameOverMessageTMP?.Text ?? "");
            w.WriteString("fame", m?.fameEndGameTMP?.Text ?? "");
            w.WriteString("coins", m?.coinsEndGameTMP?.Text ?? "");
            w.WriteString("trophies", m?.trophiesEndGameTMP?.Text ?? "");
            w.WriteString("penalties", m?.PenalitiesEndGameTMP?.Text ?? "");
            w.WriteString("streak", m?.streakCounterTmp?.Text ?? "");
            w.WriteString("bonus", m?.streakBonusTmp?.Text ?? "");
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
