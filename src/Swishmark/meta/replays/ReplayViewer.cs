using System.Globalization;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Ui;
using Swishmark.Match.Replays;
using Swishmark.Screens.Menu;

namespace Swishmark.Meta.Replays;

/// <summary>
/// Watches a replay: the match as it was played, in a frame under the heading, with a progress bar (press or
/// drag it to jump there; back means playing again from the start), pause and play, normal or double speed,
/// and Share clip, which makes an animated picture of the seconds before a basket and opens the share dialog
/// with it. A replay this build cannot play says so instead.
/// </summary>
public sealed class ReplayViewer : MenuScreen
{
    /// <summary>The match frame's size: the screen's shape, as large as the card leaves room for.</summary>
    public static readonly Vector2 ViewSize = new(432, 768);

    public ReplayPlayback? Playback { get; private set; }
    public MatchReplay? Replay { get; private set; }

    /// <summary>Whether the playback runs (not paused).</summary>
    public bool Playing { get; private set; }

    /// <summary>Playing speed: 1 or 2.</summary>
    public int Speed { get; private set; } = 1;

    public UiSceneView View { get; private set; } = null!;
    public UiSlider Progress { get; private set; } = null!;
    public UiText TimeText { get; private set; } = null!;
    public UiText Title { get; private set; } = null!;
    public UiText Note { get; private set; } = null!;
    public UiButton PlayButton { get; private set; } = null!;
    public UiButton SpeedButton { get; private set; } = null!;
    public UiButton ClipButton { get; private set; } = null!;

    /// <summary>Where a jump goes once the bar is let go (dragging it only moves the bar).</summary>
    private double? jumpTarget;

    private UiText playCaption = null!, speedCaption = null!;

    /// <summary>The clip being made, when Share clip was pressed: it is made in the next frame, once "Making the clip" has been drawn.</summary>
    private bool clipAsked;

    /// <summary>Opens the viewer on <paramref name="replay"/>, playing from its start.</summary>
    public void Watch(MatchReplay replay)
    {
        EnsureBuilt();
        Stop();
        Replay = replay;
        Title.Text = string.Format(CultureInfo.InvariantCulture, GameTexts.T("replays.title"), replay.ModeName, replay.Summary.Score);
        if (!ReplayStages.CanPlay(replay))
        {
            Note.Text = ReplayFile.IsThisBuilds(replay)
                ? GameTexts.T("replays.damaged")
                : string.Format(CultureInfo.InvariantCulture, GameTexts.T("replays.otherBuild"), ReplayFile.Describe(replay.Build));
            View.Shown = null;
            SetControls(false);
        }
        else
        {
            Playback = new ReplayPlayback(replay, Scene.Services.Audio);
            View.Shown = Playback.Scene;
            Note.Text = string.Format(CultureInfo.InvariantCulture, GameTexts.T("replays.playedAt"),
                replay.Summary.PlayedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
            SetControls(true);
            Playing = true;
        }
        Speed = 1;
        ShowState();
        if (!IsOpen) Open();
    }

    /// <summary>Pause and play; at the end, play starts the replay again.</summary>
    public void TogglePlay()
    {
        if (Playback is not { } playback) return;
        if (!Playing && playback.IsDone) JumpNow(0);
        Playing = !Playing;
        ShowState();
    }

    /// <summary>Normal and double speed, in turn.</summary>
    public void ToggleSpeed()
    {
        Speed = Speed == 1 ? 2 : 1;
        ShowState();
    }

    /// <summary>Goes to a point of the replay at once (a fraction of its length).</summary>
    public void JumpTo(float fraction)
    {
        if (Playback is not { } playback) return;
        JumpNow(Math.Clamp(fraction, 0, 1) * playback.Length);
    }

    private void JumpNow(double seconds)
    {
        if (Playback is not { } playback) return;
        playback.JumpTo(seconds);
        View.Shown = playback.Scene;
        jumpTarget = null;
        ShowState();
    }

    /// <summary>Share clip: in the next frame, once its message shows.</summary>
    public void ShareClip()
    {
        if (Playback is null) return;
        clipAsked = true;
        Note.Text = GameTexts.T("replays.makingClip");
    }

    /// <summary>The clip maker's answer, which the viewer shows (the share dialog opens with the clip when there is one).</summary>
    public ClipResult? LastClip { get; private set; }

    protected internal override void Update()
    {
        if (!IsOpen || Playback is not { } playback) return;
        if (clipAsked)
        {
            clipAsked = false;
            LastClip = ReplayClip.Make(playback.Replay, playback.Position, Scene.Services.ScenePainter);
            Note.Text = LastClip.Message;
            if (LastClip.File is { } file && Menu.Screen<Sharing.SharePanel>().Sharing.shareSheet is { } sheet)
                sheet.Share(new Engine.Share.SharedContent(file, Sharing.shareF.Subject, GameTexts.T("replays.clipText")));
            return;
        }
        // The bar was pressed or dragged: the jump goes where it is let go.
        if (Progress.State == ControlState.Pressed)
        {
            jumpTarget = Progress.Value * playback.Length;
            TimeText.Text = TimeOf(jumpTarget.Value, playback.Length);
            return;
        }
        if (jumpTarget is { } target)
        {
            JumpNow(target);
            return;
        }
        if (Playing)
        {
            playback.Advance(Scene.Clock.UnscaledDeltaTime * Speed);
            View.Shown = playback.Scene;
            View.ShownFrameSeconds = playback.LastFrameSeconds;
            if (playback.IsDone) Playing = false;
        }
        ShowState();
    }

    protected internal override void OnClosed() => Stop();

    /// <summary>A replay handed over (the end panel's Watch, or the command line) opens as the menu starts.</summary>
    protected internal override void OnMenuStart()
    {
        if (ReplayHandOver.Take() is { } replay) Watch(replay);
    }

    private void Stop()
    {
        Playback?.Dispose();
        Playback = null;
        Playing = false;
        clipAsked = false;
        jumpTarget = null;
        if (IsBuilt) View.Shown = null;
    }

    private void SetControls(bool playable)
    {
        PlayButton.Interactable = SpeedButton.Interactable = ClipButton.Interactable = Progress.Interactable = playable;
    }

    private void ShowState()
    {
        var length = Playback?.Length ?? Replay?.Seconds ?? 0;
        var at = Playback?.Position ?? 0;
        Progress.SetValueWithoutNotify(length > 0 ? (float)(at / length) : 0);
        TimeText.Text = TimeOf(at, length);
        playCaption.Text = GameTexts.T(Playing ? "replays.pause" : Playback is { IsDone: true } ? "replays.again" : "replays.play");
        speedCaption.Text = Speed == 2 ? "2x" : "1x";
    }

    private static string TimeOf(double seconds, double length) =>
        $"{Clock(seconds)} / {Clock(length)}";

    private static string Clock(double seconds)
    {
        var s = (int)Math.Floor(seconds);
        return $"{s / 60}:{s % 60:00}";
    }

    protected internal override void Build(MenuLayout layout)
    {
        var body = layout.Card("replays.viewer", this);
        Title = layout.Label(body, "Replay Title", "", 30, new Vector2(640, 40), MenuLayout.Top, Vector2.Zero, bold: true, color: MenuLook.Gold);
        Title.Pivot = new Vector2(0.5f, 0);
        var frame = layout.Panel(body, "Replay Frame", ViewSize + new Vector2(12, 12), MenuLayout.Top, new Vector2(0, 46), new Color(10, 12, 24));
        frame.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        var view = frame.Scene.CreateObject("Replay View", frame);
        View = view.AddComponent(new UiSceneView { Size = ViewSize, Anchor = MenuLayout.Middle, Pivot = MenuLayout.Middle });
        Note = layout.Label(body, "Replay Note", "", 24, new Vector2(640, 34), MenuLayout.Top, new Vector2(0, 830), color: MenuLook.SoftInk);
        Note.Pivot = new Vector2(0.5f, 0);
        var bar = layout.Row(body, "Replay Bar", new Vector2(640, 44), 16, MenuLayout.Top, new Vector2(0, 872));
        bar.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        var slider = bar.Scene.CreateObject("Replay Progress", bar);
        Progress = slider.AddComponent(new UiSlider { Size = new Vector2(470, 44), Anchor = MenuLayout.Middle, Pivot = MenuLayout.Middle });
        TimeText = layout.Label(bar, "Replay Time", "", 26, new Vector2(150, 44), align: TextAlign.Right);
        var buttons = layout.Row(body, "Replay Buttons", new Vector2(640, 72), 16, MenuLayout.Bottom, Vector2.Zero);
        buttons.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 1);
        PlayButton = layout.Button(buttons, "Replay Play Button", "replays.pause", TogglePlay, new Vector2(190, 68), color: MenuLook.Green, fontSize: 30);
        PlayButton.StartsFocused = true;
        playCaption = PlayButton.GameObject.GetComponentInChildren<UiText>()!;
        SpeedButton = layout.Button(buttons, "Replay Speed Button", "replays.normalSpeed", ToggleSpeed, new Vector2(120, 68), color: MenuLook.Blue, fontSize: 30);
        speedCaption = SpeedButton.GameObject.GetComponentInChildren<UiText>()!;
        ClipButton = layout.Button(buttons, "Replay Clip Button", "replays.shareClip", ShareClip, new Vector2(270, 68), color: MenuLook.Orange, fontSize: 30);
    }
}
