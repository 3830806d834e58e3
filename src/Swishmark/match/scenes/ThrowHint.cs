using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Input;
using Swishmark.Engine.Prefs;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using static Swishmark.Engine.Ui.UiBuilder;

namespace Swishmark.Match.Scenes;

/// <summary>
/// The first match's hint: a box above the floor saying how to throw with the input the player uses (drag
/// and release; hold Space, steer and release; or the same with the gamepad), which follows the player's
/// input while it shows. It shows when a match starts while the preference "ThrowHint" asks for it (as it
/// does until a first throw has been made: a missing key reads as asked for) and goes at the match's first
/// throw, which stores 0, so it never shows again unless the settings ask for it. The practice tips have
/// the place while they show.
/// </summary>
public sealed class ThrowHint : Component
{
    public const string PreferenceKey = "ThrowHint";

    private GameObject box = null!;
    private UiText text = null!;
    private bool wanted;
    private MatchManager? match;

    /// <summary>What covers the hint while it shows (the practice's tip bubble), if anything.</summary>
    public GameObject? Covering { get; set; }

    /// <summary>Whether the hint is on show.</summary>
    public bool Showing => box.ActiveSelf;

    /// <summary>The hint's words now.</summary>
    public string Words => text.Text;

    /// <summary>The words for each kind of input.</summary>
    public static string WordsFor(InputKind input) => GameTexts.T(input switch
    {
        InputKind.Keyboard => "hint.keyboard",
        InputKind.Gamepad => "hint.gamepad",
        _ => "hint.pointer",
    });

    /// <summary>Adds the hint's box to the match's canvas, hidden.</summary>
    public static ThrowHint Build(GameObject canvas, GameLook look)
    {
        var image = Image(canvas, "Throw Hint", look.HudPanel ?? look.Panel, look.HudPanel is null ? new Color(14, 20, 38, 235) : Color.White,
            new(0.5f, 0), new(0, 950), new(620, 108));
        image.Pivot = new(0.5f, 0);
        var words = Text(image.GameObject, "Throw Hint Text", "", 30, new(0.5f, 0.5f), Vector2.Zero, new(580, 92), bold: true,
            color: new Color(255, 236, 170));
        image.GameObject.SetActive(false);
        return canvas.AddComponent(new ThrowHint { box = image.GameObject, text = words });
    }

    /// <summary>Hands the hint the match whose first throw ends it.</summary>
    public void Watch(MatchManager manager)
    {
        match = manager;
        manager.Throws.Counted += _ => FirstThrow();
    }

    protected internal override void Start()
    {
        wanted = Preferences.GetInt(PreferenceKey, 1) != 0;
        Refresh();
    }

    protected internal override void Update()
    {
        if (wanted) Refresh();
    }

    private void Refresh()
    {
        // Only while the ball can be thrown: not before an online match starts, nor paused, nor after the end.
        var show = wanted && match is { gameEnded: false, ActiveController.IsActiveAndEnabled: true } && Covering is not { ActiveSelf: true };
        if (box.ActiveSelf != show) box.SetActive(show);
        if (!show) return;
        var words = WordsFor(Scene.Services.LastInput);
        if (!ReferenceEquals(text.Text, words)) text.Text = words;
    }

    private void FirstThrow()
    {
        if (!wanted) return;
        wanted = false;
        box.SetActive(false);
        Preferences.SetInt(PreferenceKey, 0);
    }
}
