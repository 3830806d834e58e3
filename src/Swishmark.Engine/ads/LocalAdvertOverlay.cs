using System.Globalization;
using System.Numerics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;

namespace Swishmark.Engine.Ads;

/// <summary>
/// A full-screen advert of the local service over everything in its scene: the advert's pictures and words,
/// a countdown, a progress bar and a skip control (and a test mark in test mode). It ends once: at the end
/// of its time (completed), on skip (skipped), or when it is stopped or its scene goes away (neither).
/// </summary>
public sealed class LocalAdvertOverlay : UiScreen
{
    private Action<AdCompletionState> onEnd = _ => { };
    private LocalAdvertLook look = new();
    private float seconds;

    public float Elapsed { get; private set; }
    public bool Ended { get; private set; }
    public UiButton SkipButton { get; private set; } = null!;
    public UiText Countdown { get; private set; } = null!;
    public UiImage Progress { get; private set; } = null!;
    public UiText Headline { get; private set; } = null!;

    /// <summary>The canvas drawn above every other canvas of a scene.</summary>
    public const int SortOrder = 1000;

    internal static LocalAdvertOverlay Build(Scene scene, LocalAdvertLook look, AdCreative creative, float seconds, bool testMode,
        Action onClick, Action<AdCompletionState> onEnd)
    {
        var canvas = UiBuilder.Canvas(scene, "Advert Canvas", SortOrder);
        var stack = scene.CreateObject("Advert Screens", canvas).AddComponent(new ScreenStack());
        var overlay = stack.Add("Advert", new LocalAdvertOverlay(), new Color(6, 8, 16));
        overlay.ClosesOnBack = false;
        overlay.look = look;
        overlay.seconds = seconds;
        overlay.onEnd = onEnd;
        overlay.Compose(creative, testMode, onClick);
        stack.Push(overlay);
        return overlay;
    }

    private void Compose(AdCreative creative, bool testMode, Action onClick)
    {
        var root = GameObject;
        if (creative.Backdrop is { } backdrop)
        {
            var art = UiBuilder.Image(root, "Advert Backdrop", backdrop, Color.White, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, stretch: true);
            art.BlocksPointer = false;
        }
        // A soft dark band at the top and the foot keeps the words readable on any picture.
        UiBuilder.Image(root, "Advert Top Shade", null, new Color(0, 0, 0, 150), new(0.5f, 0), Vector2.Zero, new(720, 300)).Pivot = new(0.5f, 0);
        UiBuilder.Image(root, "Advert Foot Shade", null, new Color(0, 0, 0, 170), new(0.5f, 1), Vector2.Zero, new(720, 330)).Pivot = new(0.5f, 1);
        if (creative.Hero is { } hero)
        {
            // The picture as large as fits a 420-pixel square, on a soft glow of its own shape.
            var size = hero.Aspect >= 1 ? new Vector2(420, 420 / hero.Aspect) : new Vector2(420 * hero.Aspect, 420);
            var glow = UiBuilder.Image(root, "Advert Hero Glow", look.Panel, new Color(255, 255, 255, 48), new(0.5f, 0.5f), new(0, 40), size + new Vector2(60));
            glow.Slice = look.PanelSlice;
            var picture = UiBuilder.Image(root, "Advert Hero", hero, Color.White, new(0.5f, 0.5f), new(0, 40), size);
            picture.GameObject.AddComponent(new UiPulse());
        }
        var click = UiBuilder.Button(root, "Advert Click Area", null, Color.Clear, new(0.5f, 0.5f), new(0, 10), new(600, 520), onClick);
        click.NormalColor = click.HighlightedColor = click.PressedColor = Color.Clear;
        Headline = UiBuilder.Text(root, "Advert Headline", creative.Headline, 64, new(0.5f, 0), new(0, 130), new(660, 90), bold: true,
            color: new Color(255, 210, 70), outline: true);
        UiBuilder.Text(root, "Advert Tagline", creative.Tagline, 34, new(0.5f, 0), new(0, 215), new(640, 110), outline: true);
        if (testMode)
        {
            var mark = UiBuilder.Image(root, "Advert Test Mark", look.Panel, new Color(230, 60, 60, 230), new(0, 0), new(24, 24), new(250, 56));
            mark.Pivot = Vector2.Zero;
            mark.Slice = Math.Min(look.PanelSlice, 24);
            UiBuilder.Text(mark.GameObject, "Advert Test Mark Text", look.TestMark, 26, new(0.5f, 0.5f), Vector2.Zero, new(240, 50), bold: true);
        }
        var countdownBox = UiBuilder.Image(root, "Advert Countdown Box", look.Panel, new Color(0, 0, 0, 190), new(1, 0), new(-24, 24), new(250, 56));
        countdownBox.Pivot = new(1, 0);
        countdownBox.Slice = Math.Min(look.PanelSlice, 24);
        Countdown = UiBuilder.Text(countdownBox.GameObject, "Advert Countdown", "", 28, new(0.5f, 0.5f), Vector2.Zero, new(240, 50), bold: true);
        UiBuilder.Image(root, "Advert Progress Track", null, new Color(255, 255, 255, 60), new(0.5f, 1), new(0, -230), new(600, 14)).Pivot = new(0.5f, 1);
        Progress = UiBuilder.Image(root, "Advert Progress", null, new Color(255, 210, 70), new(0.5f, 1), new(0, -230), new(600, 14));
        Progress.Pivot = new(0.5f, 1);
        Progress.Fill = FillMethod.Horizontal;
        Progress.FillAmount = 0;
        SkipButton = UiBuilder.Button(root, "Advert Skip", look.Button, new Color(70, 76, 100), new(0.5f, 1), new(0, -80), new(300, 96),
            () => End(AdCompletionState.Skipped), look.SkipText, 36);
        SkipButton.Slice = look.ButtonSlice;
        SkipButton.Pivot = new(0.5f, 1);
        SkipButton.StartsFocused = true;
        ShowTime();
    }

    protected internal override void Update()
    {
        if (Ended) return;
        Elapsed += Scene.Clock.UnscaledDeltaTime;
        ShowTime();
        if (Elapsed >= seconds) End(AdCompletionState.Completed);
    }

    /// <summary>Ends the advert (once) with <paramref name="state"/> and takes it off the screen.</summary>
    public void End(AdCompletionState state)
    {
        if (Ended) return;
        Ended = true;
        onEnd(state);
        if (Stack is { } stack && stack.GameObject.Parent is { } canvas) Scene.Destroy(canvas);
    }

    // Its scene went away (another scene loaded) while it was running: it did not run to the end.
    protected internal override void OnDestroy() => End(AdCompletionState.Unknown);

    private void ShowTime()
    {
        var left = Math.Max(0, (int)MathF.Ceiling(seconds - Elapsed));
        Countdown.Text = string.Format(CultureInfo.InvariantCulture, look.RewardInText, left);
        Progress.FillAmount = seconds <= 0 ? 1 : Math.Clamp(Elapsed / seconds, 0, 1);
    }
}
