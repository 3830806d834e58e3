using System.Diagnostics;
using ImageMagick;
using Swishmark.Match;
using Swishmark.Match.Replays;
using Swishmark.Match.Scenes;
using Swishmark.Meta.Replays;
using Swishmark.Profile;
using Swishmark.Shell;
using Swishmark.Shell.Menu;
using Swishmark.Shell.Sim;
using Swishmark.Tests.Shell;

namespace Swishmark.Tests.Replays;

/// <summary>Watching replays in the menu, headless: the end panel's Watch, the list of kept replays, the viewer's controls.</summary>
public sealed class ReplayViewerTests : MenuTest
{
    private ReplayViewer Viewer => Menu.Screen<ReplayViewer>();

    /// <summary>A practice match played to its end from the menu, by the bot.</summary>
    private game_manager PlayAMatch()
    {
        StartMenu();
        Click("Play Entry");
        Click("Mode 0");
        Click("Play Button");
        RunUntilScene(GameScene.Name, 10);
        var bot = new BotPlayer(Runner.Host);
        Runner.Host.BetweenFrames += bot.BeforeFrame;
        var manager = game_manager.GMInstance!;
        Assert.True(Runner.RunUntil(() => manager.gameEnded, 400));
        Runner.Host.BetweenFrames -= bot.BeforeFrame;
        return manager;
    }

    private static string ProfileNow() => SaveFileJson.Write(new structure());

    [Fact]
    public void Watch_on_the_end_panel_opens_the_viewer_on_the_match_just_played_and_watching_it_changes_nothing()
    {
        var manager = PlayAMatch();
        var (score, fame) = (manager.Score, manager.fame);
        Step(10);
        Click("Watch Button");
        RunUntilScene(MainMenuScene.Name, 10);
        Step(2);
        var profile = ProfileNow();
        var saved = File.ReadAllBytes(SavePath);

        Assert.True(Viewer.IsOpen);
        Assert.Equal((score, fame, true), (Viewer.Replay!.Summary.Score, Viewer.Replay.Summary.Fame, Viewer.Playing));
        Viewer.JumpTo(1);
        var played = Viewer.Playback!.Match!;
        Assert.True(played.gameEnded);
        Assert.Equal((score, fame), (played.Score, played.fame));
        // The press on Watch is not part of the match: played back, nothing asks to leave it.
        Assert.Null(Viewer.Playback.Host.Scenes.Loading);
        Step(30);
        Assert.Equal(profile, ProfileNow());
        Assert.Equal(saved, File.ReadAllBytes(SavePath));
        Assert.Null(ReplayHandOver.Take());
    }

    [Fact]
    public void The_viewer_pauses_plays_at_double_speed_and_jumps_back_and_ahead_to_the_state_playing_through_reaches()
    {
        var replay = RecordedMatch(mode: 3, seed: 7);
        StartMenu();
        Viewer.Watch(replay);
        Step(60);
        var second = Viewer.Playback!.Position;
        Assert.InRange(second, 0.9, 1.1);

        Viewer.TogglePlay();
        Step(60);
        Assert.Equal(second, Viewer.Playback.Position);
        Assert.Equal("Play", Viewer.PlayButton.GameObject.GetComponentInChildren<Swishmark.Engine.Ui.UiText>()!.Text);

        Viewer.ToggleSpeed();
        Viewer.TogglePlay();
        Step(60);
        Assert.InRange(Viewer.Playback.Position - second, 1.9, 2.1);

        // Far ahead, then back: the same match as played straight to that point.
        Viewer.JumpTo(0.8f);
        Viewer.JumpTo(0.4f);
        var jumped = StateOf(Viewer.Playback);
        using var straight = new ReplayPlayback(replay);
        straight.JumpTo(Viewer.Playback.Position);
        Assert.Equal(StateOf(straight), jumped);
        Assert.Equal(straight.Frame, Viewer.Playback.Frame);

        Viewer.JumpTo(1);
        Step(2);
        Assert.False(Viewer.Playing);
        Assert.True(Viewer.Playback.IsDone);
        Assert.Equal("Again", Viewer.PlayButton.GameObject.GetComponentInChildren<Swishmark.Engine.Ui.UiText>()!.Text);
        Viewer.TogglePlay();
        Assert.True(Viewer.Playback.Position < 0.1);
    }

    [Fact]
    public void Pressing_the_progress_bar_jumps_where_it_is_let_go()
    {
        StartMenu();
        Viewer.Watch(RecordedMatch(mode: 1, seed: 2));
        Step(2);
        var bar = Viewer.Progress.ScreenRect;
        var at = new System.Numerics.Vector2(bar.X + bar.Width * 0.25f, bar.Y + bar.Height / 2);
        Runner.PressScreen(at);
        Step(3);
        Runner.MoveScreen(at + new System.Numerics.Vector2(bar.Width / 2, 0));
        Step(3);
        // Held and dragged: only the bar and the time move.
        Assert.True(Viewer.Playback!.Position < 1);
        Assert.Equal(0.75f, Viewer.Progress.Value, 2);
        Runner.ReleaseScreen(at + new System.Numerics.Vector2(bar.Width / 2, 0));
        Step(2);
        Assert.InRange(Viewer.Playback.Position / Viewer.Playback.Length, 0.7, 0.8);
    }

    [Fact]
    public void The_replays_screen_lists_the_kept_ones_from_the_leaderboard_and_watch_opens_one()
    {
        var shelf = ReplayShelf.OfProfile();
        var league = RecordedMatch(mode: 3, seed: 7);
        var practice = RecordedMatch(mode: 0, seed: 1);
        shelf.Keep(league);
        shelf.Keep(practice);
        StartMenu();
        Click("Leaderboard Entry");
        Click("Replays Button");
        var screen = Menu.Screen<ReplaysScreen>();
        Assert.True(screen.IsOpen);
        // The two bests, then the two latest.
        Assert.Equal([true, true, false, false], screen.Shown.Select(k => k.IsBest));
        Assert.StartsWith("Best · ", Text("Replay Row 0 Mode"));
        Click("Replay Row 3 Watch");
        Assert.True(Viewer.IsOpen);
        Assert.Equal(screen.Shown[3].Summary, Viewer.Replay!.Summary);
        PressBack();
        Assert.False(Viewer.IsOpen);
        Assert.Null(Viewer.Playback);
    }

    [Fact]
    public void Share_clip_without_a_window_says_a_clip_needs_one()
    {
        StartMenu();
        Viewer.Watch(RecordedMatch(mode: 0, seed: 1));
        Click("Replay Clip Button");
        Step(2);
        Assert.Null(Viewer.LastClip!.File);
        Assert.Equal(Swishmark.Content.GameTexts.T("replays.needsWindow"), Text("Replay Note"));
    }

    /// <summary>Draws each frame as a flat picture whose colour follows the ball, so the frames of a clip differ.</summary>
    private sealed class FlatPainter : Swishmark.Engine.Drawing.IScenePainter
    {
        public int Painted;

        public byte[]? Paint(Swishmark.Engine.Scenes.Scene scene, int width, int height, float frameSeconds)
        {
            Painted++;
            var y = scene.FindFirst<game_manager>()?.playerBall?.Transform.Position.Y ?? 0;
            var rgba = new byte[width * height * 4];
            for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(i / 4 % width), (byte)(40 + y * 20), 90, 255);
            return rgba;
        }
    }

    protected override void ConfigureServices(Swishmark.Engine.Scenes.GameServices services) => services.ScenePainter = painter;

    private FlatPainter? painter;

    [Fact]
    public void Share_clip_writes_the_seconds_before_the_basket_watched_last_and_opens_the_share_dialog_with_it()
    {
        painter = new FlatPainter();
        var replay = RecordedMatch(mode: 2, seed: 5);
        var baskets = ReplayClip.BasketTimes(replay);
        Assert.True(baskets.Count >= 2);
        StartMenu();
        Viewer.Watch(replay);
        Viewer.JumpTo((float)((baskets[1] + 0.5) / replay.Seconds));
        Click("Replay Clip Button");
        Step(2);

        var clip = Viewer.LastClip!;
        Assert.Equal(ReplayClip.DefaultPath, clip.File);
        // From four seconds before the second basket to just after it, at 12.5 frames a second.
        Assert.InRange(clip.Frames, (int)((ReplayClip.SecondsBefore + ReplayClip.SecondsAfter) / ReplayClip.FrameSeconds) - 1,
            (int)((ReplayClip.SecondsBefore + ReplayClip.SecondsAfter) / ReplayClip.FrameSeconds) + 2);
        Assert.Equal(clip.Frames, painter.Painted);
        using (var frames = new MagickImageCollection(clip.File!)) Assert.Equal(clip.Frames, frames.Count);
        var dialog = Menu.Screen<Swishmark.Meta.Sharing.ShareDialog>();
        Assert.True(dialog.IsOpen);
        Assert.Equal(clip.File, dialog.Content!.FilePath);
        Assert.NotNull(dialog.Preview.Picture);
    }

    private static (int, int, float, float, int) StateOf(ReplayPlayback playback)
    {
        var m = playback.Match!;
        return (m.Score, m.timer, m.playerBall!.Transform.Position.X, m.playerBall.Transform.Position.Y, m.Journal!.Entries.Count);
    }
}

/// <summary>A clip made in the real window, under a virtual screen.</summary>
public sealed class WindowedClipTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("swishmark-clip-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void A_replays_clip_is_an_animated_gif_of_the_seconds_before_a_basket_small_enough_to_share()
    {
        var replay = Path.Combine(folder, "match" + ReplayFile.Extension);
        Assert.Equal(0, GameCommand.Run(["simulate", "--mode", "2", "--player", "bot", "--seed", "5", "--record", replay]).ExitCode);
        var clip = Path.Combine(folder, "clip.gif");

        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1024x1400x24", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet",
                     Path.Combine(AppContext.BaseDirectory, "Swishmark.dll"), "--data", Path.Combine(folder, "data"), "--replay", replay, "--clip", clip })
            start.ArgumentList.Add(a);
        start.Environment["SWISHMARK_CACHE_DIR"] = Path.Combine(folder, "cache");
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(150)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the window did not finish in 150 s");
        }
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {errors.Result}");
        Assert.Contains(clip, output.Result);

        var bytes = File.ReadAllBytes(clip);
        Assert.InRange(bytes.Length, 10_000, ReplayClip.MaxBytes);
        Assert.Equal("GIF89a"u8.ToArray(), bytes[..6]);
        using var frames = new MagickImageCollection(bytes);
        Assert.True(frames.Count >= 40, $"{frames.Count} frames");
        Assert.All(frames, f => Assert.Equal((360u, 640u), (f.Page.Width, f.Page.Height)));
        Assert.Equal(8u, frames[0].AnimationDelay);
        // The frames are the match drawn, not blank: the first shows the court in more than a few colours.
        frames.Coalesce();
        Assert.True(frames[0].TotalColors > 50);
    }
}
