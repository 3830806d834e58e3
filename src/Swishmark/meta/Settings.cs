using System.Collections;
using System.Globalization;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Audio;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Prefs;
using Swishmark.Engine.Routines;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Match.Scenes;
using Swishmark.Screens.Menu;

namespace Swishmark.Meta;

/// <summary>
/// The settings panel: the master volume (in decibels), the music and effects volumes under it, the text size,
/// vibration, camera shake and the first match's throw hint. The values live in the preferences store, not in
/// the profile, and nothing on the panel is stored until the save control is pressed. The music and effects
/// volumes are heard, and the text size seen, as soon as they are moved or chosen, so the player can judge them;
/// leaving the panel without saving puts them back as stored. The master volume and the switches take effect
/// only when saved. When the menu starts, the stored values are shown (missing ones written with their defaults)
/// and the stored volumes go to the mixer. The matches read "Vibration", "camShake" and "ThrowHint" from the
/// store themselves. The panel also holds the name the other player sees online (<see cref="PlayerNameSetting"/>),
/// checked when saved: a name that will not do is not stored and the panel says why. It also holds the website
/// link and the hidden reset (<see cref="Links"/>). Its cards scroll in a list above the save control when they
/// do not all fit (at a large text size, say).
/// </summary>
public sealed class Settings : MenuScreen
{
    public const string VolumeKey = "Volume", VibrationKey = "Vibration", CamShakeKey = "camShake";

    /// <summary>The volume a first start writes, in decibels.</summary>
    public const float DefaultVolume = -40f;

    /// <summary>The slider's range in decibels: its bottom is the mixer's silence, its top full volume.</summary>
    public const float SliderMin = AudioMixer.SilentDecibels, SliderMax = 0f;

    /// <summary>How long the saved confirmation shows.</summary>
    public const float SavedPanelSeconds = 1f;

    public UiToggle vibrationToggle = null!;
    public UiText vibrationTMP = null!;
    public UiToggle camShakeToggle = null!;
    public UiText camShakeTMP = null!;
    public UiSlider volumeSlider = null!;
    /// <summary>The music's and the effects' volumes, in decibels, under the master volume.</summary>
    public UiSlider musicSlider = null!, effectsSlider = null!;
    /// <summary>The text sizes on offer, one button each, in the order of <see cref="SoundAndTextSettings.TextSizes"/>.</summary>
    public List<UiButton> textSizeButtons = new();
    public UiToggle throwHintToggle = null!;
    public UiText throwHintTMP = null!;
    public AudioMixer masterMixer = null!;
    public GameObject savedPanel = null!;
    /// <summary>The player's online name, and the line that says what is wrong with a name that will not do.</summary>
    public UiTextField playerNameField = null!;
    public UiText playerNameProblemTMP = null!;

    /// <summary>The volume chosen on the slider, applied when saved.</summary>
    public float volume;

    /// <summary>The music's and the effects' volumes and the text size chosen on the panel: in effect at once, stored when saved.</summary>
    public float musicVolume, effectsVolume;
    public int textSize = SoundAndTextSettings.DefaultTextSize;

    /// <summary>The settings' cards, scrolled when they do not all fit.</summary>
    public UiScrollList List { get; private set; } = null!;

    /// <summary>The link opener with the hidden reset (the panel's version line, pressed ten times).</summary>
    public LinkOpener Links { get; private set; } = null!;

    private Routine? hiding;

    private static readonly Lazy<Picture> Knob = new(Content.Art.ControlPainter.Knob);
    private static readonly Lazy<Picture> Pill = new(Content.Art.ControlPainter.Pill);

    /// <summary>
    /// Shows the stored values, writes the missing ones with their defaults, and applies the stored volume. Before
    /// the panel is built (the menu's start) only the storing and the volume happen; the panel shows them when built.
    /// </summary>
    public void updateSettings()
    {
        // Each step on its own: a failure inside one takes that step's default and leaves the others alone.
        Step(ApplyStoredVolume, () =>
        {
            volume = DefaultVolume;
            if (HasControls) volumeSlider.SetValueWithoutNotify(DefaultVolume);
            Preferences.SetFloat(VolumeKey, DefaultVolume);
            Mixer.SetFloat(AudioMixer.MasterVolume, DefaultVolume);
        });
        Step(() => ShowStoredSwitch(VibrationKey, () => (vibrationToggle, vibrationTMP), "settings.vibrationOn", "settings.vibrationOff"),
            () => ShowSwitch(VibrationKey, () => (vibrationToggle, vibrationTMP), true, "settings.vibrationOn", "settings.vibrationOff"));
        Step(() => ShowStoredSwitch(CamShakeKey, () => (camShakeToggle, camShakeTMP), "settings.shakeOn", "settings.shakeOff"),
            () => ShowSwitch(CamShakeKey, () => (camShakeToggle, camShakeTMP), true, "settings.shakeOn", "settings.shakeOff"));
        musicVolume = ShowChannel(SoundAndTextSettings.MusicVolumeKey, AudioMixer.MusicVolume, () => musicSlider);
        effectsVolume = ShowChannel(SoundAndTextSettings.EffectsVolumeKey, AudioMixer.EffectsVolume, () => effectsSlider);
        textSize = SoundAndTextSettings.StoredTextSize() ?? SoundAndTextSettings.DefaultTextSize;
        Preferences.SetInt(SoundAndTextSettings.TextSizeKey, textSize);
        SoundAndTextSettings.ApplyTextSize(Scene.Services, textSize);
        // The hint is asked for until a first throw has been made (a missing key reads as asked for).
        Step(() => ShowStoredSwitch(ThrowHint.PreferenceKey, () => (throwHintToggle, throwHintTMP), "settings.hintOn", "settings.hintOff"),
            () => ShowSwitch(ThrowHint.PreferenceKey, () => (throwHintToggle, throwHintTMP), true, "settings.hintOn", "settings.hintOff"));
        if (!HasControls) return;
        ShowTextSize();
        playerNameField.Text = PlayerNameSetting.Current;
        playerNameProblemTMP.Text = "";
    }

    // The controls exist once the panel is built (from the middle of its building on).
    private bool HasControls => volumeSlider is not null;

    // The mixer the stored volume goes to (the panel's, or the scene's before the panel is built).
    private AudioMixer Mixer => masterMixer ?? Scene.Services.Mixer;

    /// <summary>The slider moved: remembered for the save, nothing stored or heard yet.</summary>
    public void volumeChanged(float vol) => volume = vol;

    /// <summary>A text size was chosen: marked on the panel and drawn at once; stored when saved.</summary>
    public void textSizeChosen(int percent)
    {
        textSize = percent;
        ShowTextSize();
        SoundAndTextSettings.ApplyTextSize(Scene.Services, percent);
    }

    /// <summary>A channel's slider moved: heard at once; stored when saved.</summary>
    private void channelChanged(string parameter, float decibels)
    {
        if (parameter == AudioMixer.MusicVolume) musicVolume = decibels;
        else effectsVolume = decibels;
        SoundAndTextSettings.ApplyChannel(masterMixer, parameter, decibels);
    }

    public void throwHintClicked() => throwHintTMP.Text = GameTexts.T(throwHintToggle.IsOn ? "settings.hintOn" : "settings.hintOff");

    /// <summary>The chosen size's button marked with a tick and its colour; the others plain.</summary>
    private void ShowTextSize()
    {
        for (var i = 0; i < textSizeButtons.Count; i++)
        {
            var percent = SoundAndTextSettings.TextSizes[i];
            var chosen = percent == textSize;
            var button = textSizeButtons[i];
            button.Color = chosen ? MenuLook.Green : MenuLook.Blue;
            var caption = string.Format(CultureInfo.InvariantCulture, GameTexts.T("settings.textSizeOption"), percent);
            button.GameObject.GetComponentInChildren<UiText>()!.Text = chosen ? "\u2713 " + caption : caption;
        }
    }

    /// <summary>
    /// Shows a channel's stored volume (writing the default when none is stored) and gives it to the mixer;
    /// returns it for the save.
    /// </summary>
    private float ShowChannel(string key, string parameter, Func<UiSlider> slider)
    {
        var stored = SoundAndTextSettings.StoredChannelVolume(key) ?? SoundAndTextSettings.DefaultChannelVolume;
        Preferences.SetFloat(key, stored);
        if (HasControls) slider().SetValueWithoutNotify(stored);
        SoundAndTextSettings.ApplyChannel(Mixer, parameter, stored);
        return stored;
    }

    public void vibrationsClicked() => vibrationTMP.Text = GameTexts.T(vibrationToggle.IsOn ? "settings.vibrationOn" : "settings.vibrationOff");

    public void camShakeClicked() => camShakeTMP.Text = GameTexts.T(camShakeToggle.IsOn ? "settings.shakeOn" : "settings.shakeOff");

    /// <summary>Stores the values, applies the volumes and the text size at once, and shows the saved confirmation.</summary>
    public void saveSettings()
    {
        Preferences.SetInt(VibrationKey, vibrationToggle.IsOn ? 1 : 0);
        Preferences.SetInt(CamShakeKey, camShakeToggle.IsOn ? 1 : 0);
        Preferences.SetFloat(VolumeKey, volume);
        masterMixer.SetFloat(AudioMixer.MasterVolume, volume);
        Preferences.SetFloat(SoundAndTextSettings.MusicVolumeKey, musicVolume);
        Preferences.SetFloat(SoundAndTextSettings.EffectsVolumeKey, effectsVolume);
        SoundAndTextSettings.ApplyChannel(masterMixer, AudioMixer.MusicVolume, musicVolume);
        SoundAndTextSettings.ApplyChannel(masterMixer, AudioMixer.EffectsVolume, effectsVolume);
        Preferences.SetInt(SoundAndTextSettings.TextSizeKey, textSize);
        SoundAndTextSettings.ApplyTextSize(Scene.Services, textSize);
        Preferences.SetInt(ThrowHint.PreferenceKey, throwHintToggle.IsOn ? 1 : 0);
        SavePlayerName();
        showSavedPanel();
    }

    /// <summary>Stores the typed name if it will do (trimmed of spaces at its ends); otherwise says why and keeps the stored one.</summary>
    private void SavePlayerName()
    {
        var problem = PlayerNameSetting.TryStore(playerNameField.Text);
        playerNameProblemTMP.Text = problem ?? "";
        if (problem is null) playerNameField.Text = PlayerNameSetting.Current;
    }

    /// <summary>Shows the confirmation afresh; it hides 1 second after the last save.</summary>
    public void showSavedPanel()
    {
        savedPanel.SetActive(false);
        savedPanel.SetActive(true);
        hiding?.Stop();
        hiding = StartRoutine(hideSavePanel());
    }

    public IEnumerator hideSavePanel()
    {
        yield return Wait.Seconds(SavedPanelSeconds);
        savedPanel.SetActive(false);
    }

    protected internal override void OnMenuStart()
    {
        if (HasControls) savedPanel.SetActive(false);
        updateSettings();
        menuStarted = true;
    }

    private bool menuStarted;

    protected internal override void OnOpened()
    {
        // Unsaved changes are not kept: the panel opens on what is stored.
        savedPanel.SetActive(false);
        updateSettings();
    }

    protected internal override void OnClosed()
    {
        hiding?.Stop();
        savedPanel.SetActive(false);
        // What was only tried on the panel goes back to what is stored (after a save, the same values).
        SoundAndTextSettings.Apply(Scene.Services);
    }

    private void ApplyStoredVolume()
    {
        if (!Preferences.HasKey(VolumeKey)) throw new KeyNotFoundException(VolumeKey);
        var stored = Preferences.GetFloat(VolumeKey, float.NaN);
        if (!float.IsFinite(stored)) throw new FormatException(VolumeKey + " is not a number");
        if (HasControls) volumeSlider.SetValueWithoutNotify(stored);
        volume = stored;
        Mixer.SetFloat(AudioMixer.MasterVolume, stored);
    }

    /// <summary>A stored 0 shows the switch off; anything else (missing, 1, any other value) shows it on. Either way it is stored back.</summary>
    private void ShowStoredSwitch(string key, Func<(UiToggle Toggle, UiText Label)> controls, string on, string off)
    {
        var isOff = Preferences.HasKey(key) && Preferences.GetInt(key, 1) == 0;
        ShowSwitch(key, controls, !isOff, on, off);
    }

    private void ShowSwitch(string key, Func<(UiToggle Toggle, UiText Label)> controls, bool isOn, string on, string off)
    {
        if (HasControls)
        {
            var (toggle, label) = controls();
            label.Text = GameTexts.T(isOn ? on : off);
            toggle.SetIsOnWithoutNotify(isOn);
        }
        Preferences.SetInt(key, isOn ? 1 : 0);
    }

    private static void Step(Action step, Action fallback)
    {
        try
        {
            step();
        }
        catch (Exception e) when (e is KeyNotFoundException or FormatException or InvalidOperationException or IOException)
        {
            if (e is not KeyNotFoundException) Log.Write("Settings: " + e.Message + "; using the default");
            fallback();
        }
    }

    /// <summary>The list's height: from under the heading to above the save control.</summary>
    private const float ListHeight = 680;

    protected internal override void Build(MenuLayout layout)
    {
        masterMixer = Scene.Services.Mixer;
        var body = layout.Card("settings.heading", this);
        List = layout.ScrollList(body, "Settings List", new Vector2(640, ListHeight), 14, MenuLayout.Top, new Vector2(0, 6));
        var cards = List.Content;

        // The volumes: the master volume and, under it, the music's and the effects'; each a slider in decibels
        // with its value beside its caption.
        var sound = layout.Panel(cards, "Sound Card", new Vector2(600, 396), MenuLayout.Middle, Vector2.Zero, CardColor);
        volumeSlider = AddSlider(layout, sound, "Volume", "settings.volume", 0);
        volumeSlider.OnValueChanged += volumeChanged;
        musicSlider = AddSlider(layout, sound, "Music", "settings.music", 1);
        musicSlider.OnValueChanged += v => channelChanged(AudioMixer.MusicVolume, v);
        effectsSlider = AddSlider(layout, sound, "Effects", "settings.effects", 2);
        effectsSlider.OnValueChanged += v => channelChanged(AudioMixer.EffectsVolume, v);

        (vibrationToggle, vibrationTMP) = Switch(layout, cards, "Vibration", "settings.vibrationOn");
        vibrationToggle.OnValueChanged += _ => vibrationsClicked();
        (camShakeToggle, camShakeTMP) = Switch(layout, cards, "Camera Shake", "settings.shakeOn");
        camShakeToggle.OnValueChanged += _ => camShakeClicked();
        (throwHintToggle, throwHintTMP) = Switch(layout, cards, "Throw Hint", "settings.hintOn");
        throwHintToggle.OnValueChanged += _ => throwHintClicked();
        BuildTextSizeCard(layout, cards);
        BuildNameCard(layout, cards);

        var save = layout.Button(body, "Save Button", "settings.save", saveSettings, new Vector2(320, 96), MenuLayout.Bottom,
            new Vector2(0, -186), pivot: new Vector2(0.5f, 1), color: MenuLook.Green, fontSize: 44);
        save.StartsFocused = true;
        savedPanel = layout.Panel(body, "Saved Panel", new Vector2(300, 70), MenuLayout.Bottom, new Vector2(0, -199), MenuLook.Green.WithAlpha(0.85f));
        savedPanel.AddComponent(new UiPop());
        layout.Label(savedPanel, "Saved Text", layout.Texts["settings.saved"], 32, new Vector2(280, 60), bold: true);
        // Over the save button it came from, for its second on screen; presses go through it to the button.
        savedPanel.GetComponent<UiImage>()!.BlocksPointer = false;

        layout.Button(body, "Website Button", "settings.website", () => Links.openLink(GameLinks.Website), new Vector2(400, 80),
            MenuLayout.Bottom, new Vector2(0, -90), pivot: new Vector2(0.5f, 1), color: MenuLook.Blue, fontSize: 30);
        Links = GameObject.AddComponent(new LinkOpener());
        // The hidden reset: a plain line at the foot that answers presses without looking like a control (nor
        // does the keyboard's focus stop on it).
        var version = UiBuilder.Button(body, "Version Line", null, Color.Clear, MenuLayout.Bottom, new Vector2(0, -20), new Vector2(400, 50),
            Links.Reset, layout.Texts["settings.version"], 22);
        version.Pivot = new Vector2(0.5f, 1);
        version.Focusable = false;
        version.GameObject.Find("Version Line Label")!.GetComponent<UiText>()!.Color = MenuLook.SoftInk.WithAlpha(0.6f);
        version.GameObject.Find("Version Line Label")!.GetComponent<UiText>()!.Bold = false;

        // Built after the menu started: shown as the start would have shown it.
        if (!menuStarted) return;
        savedPanel.SetActive(false);
        updateSettings();
    }

    private static readonly Color CardColor = new(44, 54, 96, 240);

    /// <summary>The text size: a caption and a button for each size on offer.</summary>
    private void BuildTextSizeCard(MenuLayout layout, GameObject cards)
    {
        // The choices sit low enough that the keyboard's focus frame around one clears the caption.
        var card = layout.Panel(cards, "Text Size Card", new Vector2(600, 184), MenuLayout.Middle, Vector2.Zero, CardColor);
        layout.Label(card, "Text Size Caption", layout.Texts["settings.textSize"], 34, new Vector2(540, 50), Vector2.Zero, new Vector2(30, 10),
            TextAlign.Left, bold: true).Pivot = Vector2.Zero;
        var row = layout.Row(card, "Text Size Choices", new Vector2(560, 80), 16, MenuLayout.Bottom, new Vector2(0, -18));
        row.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 1);
        textSizeButtons.Clear();
        foreach (var percent in SoundAndTextSettings.TextSizes)
        {
            var caption = string.Format(CultureInfo.InvariantCulture, layout.Texts["settings.textSizeOption"], percent);
            var button = UiBuilder.Button(row, "Text Size " + percent, layout.Look.Button, MenuLook.Blue, MenuLayout.Middle, Vector2.Zero,
                new Vector2(176, 80), () => textSizeChosen(percent), caption, 30);
            button.Slice = layout.Look.ButtonSlice;
            textSizeButtons.Add(button);
        }
    }

    /// <summary>The online name: a caption, the field, and a line for what is wrong with a name that will not do.</summary>
    private void BuildNameCard(MenuLayout layout, GameObject column)
    {
        var card = layout.Panel(column, "Name Card", new Vector2(600, 126), MenuLayout.Middle, Vector2.Zero, CardColor);
        layout.Label(card, "Name Caption", layout.Texts["settings.name"], 34, new Vector2(200, 60), new Vector2(0, 0), new Vector2(30, 14),
            TextAlign.Left, bold: true).Pivot = Vector2.Zero;
        playerNameField = card.Scene.CreateObject("Player Name Field", card).AddComponent(new UiTextField
        {
            Anchor = new Vector2(1, 0), Pivot = new Vector2(1, 0), Offset = new Vector2(-30, 12), Size = new Vector2(340, 62),
            FontSize = 34, CharacterLimit = Swishmark.Rooms.Protocol.PlayerNames.MaxLength, Placeholder = layout.Texts["settings.namePlaceholder"],
        });
        playerNameProblemTMP = layout.Label(card, "Name Problem", "", 22, new Vector2(560, 40), MenuLayout.Bottom, new Vector2(0, -6),
            color: MenuLook.Orange);
        playerNameProblemTMP.Pivot = new Vector2(0.5f, 1);
    }

    private static string Decibels(float v) => MathF.Round(v).ToString("0", CultureInfo.InvariantCulture) + " dB";

    /// <summary>
    /// A volume's row of the sound card (<paramref name="row"/> from the top): its caption and value above a
    /// slider in decibels. The slider answers presses and keys; its look is drawn beside it (the control itself
    /// is kept invisible).
    /// </summary>
    private UiSlider AddSlider(MenuLayout layout, GameObject card, string name, string caption, int row)
    {
        var top = 12 + row * 128;
        layout.Label(card, name + " Caption", layout.Texts[caption], 32, new Vector2(330, 48), Vector2.Zero, new Vector2(30, top),
            TextAlign.Left, bold: true).Pivot = Vector2.Zero;
        var value = layout.Label(card, name + " Value", "", 30, new Vector2(200, 48), new Vector2(1, 0), new Vector2(-30, top),
            TextAlign.Right, color: MenuLook.Gold);
        value.Pivot = new Vector2(1, 0);
        var anchor = new Vector2(0.5f, 0);
        var offset = new Vector2(0, top + 58); // clear of the caption, with room for the focus frame between
        var size = new Vector2(520, 56);
        var look = layout.Group(card, name + " Look", size, anchor, offset);
        look.GetComponent<UiImage>()!.Pivot = anchor;
        var track = UiBuilder.Image(look, name + " Track", null, new Color(14, 18, 36), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 16));
        var fill = UiBuilder.Image(track.GameObject, name + " Fill", null, MenuLook.Orange, new Vector2(0.5f, 0.5f), Vector2.Zero,
            Vector2.Zero, stretch: true);
        fill.Fill = FillMethod.Horizontal;
        var handle = UiBuilder.Image(look, name + " Handle", Knob.Value, Color.White, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(52, 52));
        var obj = card.Scene.CreateObject(name + " Slider", card);
        var slider = obj.AddComponent(new UiSlider { MinValue = SliderMin, MaxValue = SliderMax, Anchor = anchor, Pivot = anchor, Offset = offset, Size = size });
        obj.AddComponent(new UiGroup { Alpha = 0 });
        obj.AddComponent(new SliderLook { Slider = slider, Fill = fill, Handle = handle });
        GameObject.AddComponent(new SliderValueLabel { Slider = slider, Label = value });
        return slider;
    }

    private static (UiToggle Toggle, UiText Label) Switch(MenuLayout layout, GameObject column, string name, string caption)
    {
        var card = layout.Panel(column, name + " Card", new Vector2(600, 100), MenuLayout.Middle, Vector2.Zero, CardColor);
        var label = layout.Label(card, name + " Label", layout.Texts[caption], 34, new Vector2(380, 60), new Vector2(0, 0.5f), new Vector2(30, 0),
            TextAlign.Left, bold: true);
        label.Pivot = new Vector2(0, 0.5f);
        var anchor = new Vector2(1, 0.5f);
        var offset = new Vector2(-30, 0);
        var track = UiBuilder.Image(card, name + " Toggle Track", Pill.Value, MenuLook.Green, anchor, offset, new Vector2(128, 64));
        track.Pivot = anchor;
        var knob = UiBuilder.Image(track.GameObject, name + " Toggle Knob", Knob.Value, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(60, 60));
        var obj = card.Scene.CreateObject(name + " Toggle", card);
        var toggle = obj.AddComponent(new UiToggle
        {
            Anchor = anchor, Pivot = anchor, Offset = offset, Size = new Vector2(128, 64), OnColor = MenuLook.Green, OffColor = MenuLook.Unavailable,
        });
        obj.AddComponent(new UiGroup { Alpha = 0 });
        obj.AddComponent(new ToggleLook { Toggle = toggle, Track = track, Knob = knob });
        return (toggle, label);
    }

    /// <summary>Keeps a slider's fill and handle where its value is.</summary>
    private sealed class SliderLook : Component
    {
        public UiSlider Slider = null!;
        public UiImage Fill = null!, Handle = null!;

        protected internal override void Update()
        {
            var t = Slider.NormalizedValue;
            Fill.FillAmount = t;
            Handle.Offset = new Vector2(t * Slider.Size.X, 0);
        }
    }

    /// <summary>Keeps a toggle's track colour and knob side where its value is.</summary>
    private sealed class ToggleLook : Component
    {
        public UiToggle Toggle = null!;
        public UiImage Track = null!, Knob = null!;

        protected internal override void Update()
        {
            Track.Color = Toggle.IsOn ? Toggle.OnColor : Toggle.OffColor;
            Knob.Offset = new Vector2(Toggle.IsOn ? 32 : -32, 0);
        }
    }

    /// <summary>Shows the slider's value in decibels, whether the player or a stored setting moved it.</summary>
    private sealed class SliderValueLabel : Component
    {
        public UiSlider Slider = null!;
        public UiText Label = null!;

        protected internal override void Update() => Label.Text = Decibels(Slider.Value);
    }
}
