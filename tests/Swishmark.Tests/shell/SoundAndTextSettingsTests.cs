using System.Numerics;
using Swishmark.Engine.Audio;
using Swishmark.Engine.Input;
using Swishmark.Engine.Prefs;
using Swishmark.Engine.Ui;
using Swishmark.Match.Scenes;
using Swishmark.Meta;
using Swishmark.Tests.Engine;

namespace Swishmark.Tests.Shell;

/// <summary>
/// The music and effects volumes, the text size and the throw hint's switch on the settings panel: the volumes
/// heard and the text size seen as soon as they are moved or chosen, stored only when saved, put back when the
/// panel is left unsaved, and the saved ones in force again after a restart.
/// </summary>
public sealed class SoundAndTextSettingsTests : MenuTest
{
    private AudioMixer Mixer => Runner.Host.Services.Mixer;

    private float Level(string parameter) => Mixer.GetFloat(parameter, out var db) ? db : float.NaN;

    private void Open()
    {
        Click("Settings Entry");
        Assert.True(Menu.Screen<Settings>().IsTop);
    }

    [Fact]
    public void A_first_start_writes_full_channel_volumes_the_texts_own_size_and_asks_for_the_throw_hint()
    {
        StartMenu();
        Assert.Equal(0f, Preferences.GetFloat(SoundAndTextSettings.MusicVolumeKey, float.NaN));
        Assert.Equal(0f, Preferences.GetFloat(SoundAndTextSettings.EffectsVolumeKey, float.NaN));
        Assert.Equal(100, Preferences.GetInt(SoundAndTextSettings.TextSizeKey));
        Assert.Equal(1, Preferences.GetInt(ThrowHint.PreferenceKey));
        Assert.Equal((0f, 0f), (Level(AudioMixer.MusicVolume), Level(AudioMixer.EffectsVolume)));
        Assert.Equal(1f, Runner.Host.Services.TextScale);
        Open();
        Assert.Equal("Throw hint ON", Text("Throw Hint Label"));
        Assert.Equal("\u2713 100 %", Text("Text Size 100 Label"));
        Assert.Equal("125 %", Text("Text Size 125 Label"));
    }

    [Fact]
    public void The_volumes_and_the_text_size_take_effect_at_once_go_back_when_left_unsaved_and_only_saved_ones_hold_after_a_restart()
    {
        StartMenu();
        Open();
        var caption = Control<UiText>("Text Size Caption");
        var ownSize = TextFit.DrawnSize(caption);

        // Heard while the slider is still held, before it is let go.
        var music = InView(Control<UiSlider>("Music Slider")).ScreenRect;
        Runner.PressScreen(music.Center);
        Step();
        Runner.MoveScreen(new Vector2(music.X + music.Width * 0.5f, music.Center.Y));
        Step();
        Assert.Equal(-40f, Level(AudioMixer.MusicVolume), 1);
        Assert.Equal(0.01f, Mixer.ChannelGain(AudioChannel.Music), 3);
        Runner.ReleaseScreen(new Vector2(music.X + music.Width * 0.5f, music.Center.Y));
        Step();
        DragSliderTo("Effects Slider", 0.75f);
        Assert.Equal(-20f, Level(AudioMixer.EffectsVolume), 1);
        Click("Text Size 150");
        Assert.Equal("\u2713 150 %", Text("Text Size 150 Label"));
        Assert.Equal(1.5f, Runner.Host.Services.TextScale);
        Assert.True(TextFit.DrawnSize(caption) > ownSize, "the caption is drawn larger as soon as the size is chosen");
        // Tried, not stored.
        Assert.Equal(0f, Preferences.GetFloat(SoundAndTextSettings.MusicVolumeKey, float.NaN));
        Assert.Equal(100, Preferences.GetInt(SoundAndTextSettings.TextSizeKey));

        // Left without saving: back to what is stored, heard and seen, and the panel shows it.
        Click("Back Button");
        Assert.Equal((0f, 0f), (Level(AudioMixer.MusicVolume), Level(AudioMixer.EffectsVolume)));
        Assert.Equal(1f, Runner.Host.Services.TextScale);
        Open();
        Assert.Equal(0f, Control<UiSlider>("Music Slider").Value);
        Assert.Equal("\u2713 100 %", Text("Text Size 100 Label"));
        Assert.Equal(ownSize, TextFit.DrawnSize(caption));

        DragSliderTo("Music Slider", 0.5f);
        DragSliderTo("Effects Slider", 0.75f);
        Click("Text Size 150");
        Click("Save Button");
        // Tried again after the save, then left: what was saved stays in force.
        Click("Text Size 125");
        DragSliderTo("Music Slider", 1f);
        Assert.Equal(0f, Level(AudioMixer.MusicVolume), 1);
        PressBack();
        Assert.False(Menu.Screen<Settings>().IsOpen);
        Assert.Equal(-40f, Level(AudioMixer.MusicVolume), 1);
        Assert.Equal(-20f, Level(AudioMixer.EffectsVolume), 1);
        Assert.Equal(1.5f, Runner.Host.Services.TextScale);
        Assert.Equal(0f, Level(AudioMixer.MasterVolume) - Preferences.GetFloat(Settings.VolumeKey)); // the master volume keeps its own value

        // A new run of the game on the same settings: the saved values, in force before the panel is opened.
        Preferences.Open(DataFolder);
        StartMenu();
        Assert.Equal(-40f, Level(AudioMixer.MusicVolume), 1);
        Assert.Equal(-20f, Level(AudioMixer.EffectsVolume), 1);
        Assert.Equal(1.5f, Runner.Host.Services.TextScale);
    }

    [Fact]
    public void The_keyboard_alone_goes_down_the_settings_list_to_the_text_size_and_saves_it()
    {
        StartMenu();
        WaitForConfig();
        var focus = Runner.Host.Scenes.Focus;
        string? Focused() => focus.Focused?.GameObject.Name;
        Runner.PressKey(GameKey.Down); // shows the focus
        for (var i = 0; i < 10 && Focused() != "Settings Entry"; i++) Runner.PressKey(GameKey.Down);
        Runner.PressKey(GameKey.Enter);
        for (var i = 0; i < 10 && Focused() != "Volume Slider"; i++) Runner.PressKey(GameKey.Up);
        var seen = new List<string?>();
        for (var i = 0; i < 6; i++)
        {
            Runner.PressKey(GameKey.Down);
            seen.Add(Focused());
        }
        // Down from the last row in view goes on to the next row of the list, not to Save just under it.
        Assert.Equal<string?>(["Music Slider", "Effects Slider", "Vibration Toggle", "Camera Shake Toggle", "Throw Hint Toggle", "Text Size 150"], seen);
        Runner.PressKey(GameKey.Enter);
        for (var i = 0; i < 5 && Focused() != "Save Button"; i++) Runner.PressKey(GameKey.Down);
        Runner.PressKey(GameKey.Enter);
        Assert.Equal(1.5f, Runner.Host.Services.TextScale);
        Assert.Equal(150, Preferences.GetInt(SoundAndTextSettings.TextSizeKey));
    }

    [Theory]
    [InlineData(130, 100)]
    [InlineData(-5, 100)]
    [InlineData(125, 125)]
    public void A_stored_text_size_not_on_offer_reads_as_the_texts_own_size(int stored, int shown)
    {
        Preferences.SetInt(SoundAndTextSettings.TextSizeKey, stored);
        StartMenu();
        Assert.Equal(shown / 100f, Runner.Host.Services.TextScale);
        Assert.Equal(shown, Preferences.GetInt(SoundAndTextSettings.TextSizeKey));
    }

    [Fact]
    public void A_stored_channel_volume_that_is_no_number_reads_as_full_and_one_out_of_range_as_the_nearest_end()
    {
        Preferences.SetString(SoundAndTextSettings.MusicVolumeKey, "loud");
        Preferences.SetFloat(SoundAndTextSettings.EffectsVolumeKey, -300);
        StartMenu();
        Assert.Equal(0f, Level(AudioMixer.MusicVolume));
        Assert.Equal(AudioMixer.SilentDecibels, Level(AudioMixer.EffectsVolume));
    }

    [Fact]
    public void The_throw_hint_switch_asks_for_the_hint_at_the_next_match_once_it_has_been_seen()
    {
        Preferences.SetInt(ThrowHint.PreferenceKey, 0);
        StartMenu();
        Open();
        Assert.Equal("Throw hint OFF", Text("Throw Hint Label"));
        Assert.False(Control<UiToggle>("Throw Hint Toggle").IsOn);
        Click("Throw Hint Toggle");
        Assert.Equal("Throw hint ON", Text("Throw Hint Label"));
        Assert.Equal(0, Preferences.GetInt(ThrowHint.PreferenceKey));
        Click("Save Button");
        Assert.Equal(1, Preferences.GetInt(ThrowHint.PreferenceKey));
    }

    [Fact]
    public void The_settings_are_worked_with_the_keyboard_alone()
    {
        StartMenu();
        WaitForConfig();
        Runner.PressKey(GameKey.Tab); // shows the focus on Play
        for (var i = 0; i < 10 && Runner.Host.Scenes.Focus.Focused?.GameObject.Name != "Settings Entry"; i++) Runner.PressKey(GameKey.Down);
        Runner.PressKey(GameKey.Enter);
        var settings = Menu.Screen<Settings>();
        Assert.True(settings.IsTop);
        Assert.Equal("Save Button", Runner.Host.Scenes.Focus.Focused?.GameObject.Name); // its main action

        // Up to the effects slider, down by a step, across to the largest text size, and saved.
        Runner.HoldKey(GameKey.Shift);
        for (var i = 0; i < 12 && Runner.Host.Scenes.Focus.Focused != settings.effectsSlider; i++) Runner.PressKey(GameKey.Tab);
        Runner.ReleaseKey(GameKey.Shift);
        Assert.Same(settings.effectsSlider, Runner.Host.Scenes.Focus.Focused);
        Runner.PressKey(GameKey.Left);
        Assert.Equal(-4f, settings.effectsSlider.Value);
        for (var i = 0; i < 12 && Runner.Host.Scenes.Focus.Focused != settings.textSizeButtons[2]; i++) Runner.PressKey(GameKey.Tab);
        Runner.PressKey(GameKey.Space);
        Assert.Equal(150, settings.textSize);
        Assert.True(settings.List.ScrollOffset > 0, "the list scrolled to show the focused control");
        for (var i = 0; i < 12 && Runner.Host.Scenes.Focus.Focused?.GameObject.Name != "Save Button"; i++) Runner.PressKey(GameKey.Tab);
        Runner.PressKey(GameKey.Enter);
        Assert.Equal(-4f, Level(AudioMixer.EffectsVolume), 3);
        Assert.Equal(1.5f, Runner.Host.Services.TextScale);
        Runner.PressKey(GameKey.Back);
        Assert.False(settings.IsOpen);
        Step();
        Assert.Equal("Settings Entry", Runner.Host.Scenes.Focus.Focused?.GameObject.Name); // back where it was
    }
}
