using Swishmark.Engine.Audio;
using Swishmark.Engine.Prefs;
using Swishmark.Engine.Ui;
using Swishmark.Meta;

namespace Swishmark.Tests.Shell;

/// <summary>The settings panel through its controls: what is stored, what the mixer and the sound device get, and when.</summary>
public sealed class SettingsPanelTests : MenuTest
{
    private AudioMixer Mixer => Runner.Host.Services.Mixer;
    private float HeardGain => Runner.Host.Services.Audio.MasterGain;

    private float MixerDecibels => Mixer.GetFloat(AudioMixer.MasterVolume, out var db) ? db : float.NaN;

    private void Open()
    {
        Click("Settings Entry");
        Assert.True(Menu.Screen<Settings>().IsTop);
    }

    /// <summary>Drags the volume slider's handle to <paramref name="fraction"/> of its track.</summary>
    private void DragVolumeTo(float fraction) => DragSliderTo("Volume Slider", fraction);

    [Fact]
    public void A_first_start_writes_the_defaults_shows_both_switches_on_and_sets_the_mixer_to_minus_40_decibels()
    {
        StartMenu();

        Assert.Equal(-40f, Preferences.GetFloat(Settings.VolumeKey, float.NaN));
        Assert.Equal(1, Preferences.GetInt(Settings.VibrationKey, -1));
        Assert.Equal(1, Preferences.GetInt(Settings.CamShakeKey, -1));
        Assert.Equal(-40f, MixerDecibels);
        Assert.Equal(0.01f, HeardGain, 5);
        Open();
        Assert.Equal("Vibration ON", Text("Vibration Label"));
        Assert.Equal("Shake Effect ON", Text("Camera Shake Label"));
        Assert.True(Control<UiToggle>("Vibration Toggle").IsOn);
        Assert.True(Control<UiToggle>("Camera Shake Toggle").IsOn);
        Assert.Equal(-40f, Control<UiSlider>("Volume Slider").Value);
    }

    [Theory]
    [InlineData(0, "Vibration OFF", false, 0)]
    [InlineData(1, "Vibration ON", true, 1)]
    [InlineData(2, "Vibration ON", true, 1)]
    [InlineData(-1, "Vibration ON", true, 1)]
    public void A_stored_vibration_of_0_is_off_and_any_other_value_shows_on_and_is_stored_as_1(int stored, string label, bool on, int rewritten)
    {
        Preferences.SetInt(Settings.VibrationKey, stored);
        Preferences.SetInt(Settings.CamShakeKey, stored);

        StartMenu();
        Open();

        Assert.Equal(label, Text("Vibration Label"));
        Assert.Equal(label.Replace("Vibration", "Shake Effect"), Text("Camera Shake Label"));
        Assert.Equal(on, Control<UiToggle>("Vibration Toggle").IsOn);
        Assert.Equal(rewritten, Preferences.GetInt(Settings.VibrationKey, -9));
        Assert.Equal(rewritten, Preferences.GetInt(Settings.CamShakeKey, -9));
    }

    [Fact]
    public void A_start_that_finds_every_setting_stored_leaves_the_settings_file_untouched()
    {
        StartMenu();
        var file = Path.Combine(DataFolder, Preferences.FileName);
        var written = File.ReadAllText(file);
        var old = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(file, old);

        // A new run of the game, on the same settings.
        Preferences.Open(DataFolder);
        StartMenu();

        Assert.Equal(old, File.GetLastWriteTimeUtc(file));
        Assert.Equal(written, File.ReadAllText(file));
        // A change is still written at once.
        Preferences.SetInt(Settings.VibrationKey, 0);
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(file));
    }

    [Fact]
    public void A_stored_minus_80_decibels_silences_the_game_as_soon_as_the_menu_starts()
    {
        Preferences.SetFloat(Settings.VolumeKey, -80f);

        StartMenu();

        Assert.Equal(-80f, MixerDecibels);
        Assert.Equal(0f, HeardGain);
        Assert.Equal(-80f, Menu.Screen<Settings>().volumeSlider.Value);
    }

    [Fact]
    public void Moving_the_slider_and_the_switches_changes_nothing_stored_or_heard_until_the_save_control()
    {
        Preferences.SetFloat(Settings.VolumeKey, -80f);
        StartMenu();
        Open();

        DragVolumeTo(1f);
        Click("Vibration Toggle");
        Click("Camera Shake Toggle");

        Assert.Equal(0f, Menu.Screen<Settings>().volume);
        Assert.Equal("Vibration OFF", Text("Vibration Label"));
        Assert.Equal("Shake Effect OFF", Text("Camera Shake Label"));
        Assert.Equal(-80f, MixerDecibels);
        Assert.Equal(0f, HeardGain);
        Assert.Equal(-80f, Preferences.GetFloat(Settings.VolumeKey));
        Assert.Equal(1, Preferences.GetInt(Settings.VibrationKey));
        Assert.Equal(1, Preferences.GetInt(Settings.CamShakeKey));

        // Leaving without saving keeps what is stored; the panel shows it again.
        Click("Back Button");
        Open();
        Assert.Equal(-80f, Control<UiSlider>("Volume Slider").Value);
        Assert.Equal("Vibration ON", Text("Vibration Label"));

        DragVolumeTo(1f);
        Click("Vibration Toggle");
        Click("Save Button");

        Assert.Equal(0f, Preferences.GetFloat(Settings.VolumeKey));
        Assert.Equal(0, Preferences.GetInt(Settings.VibrationKey));
        Assert.Equal(1, Preferences.GetInt(Settings.CamShakeKey));
        Assert.Equal(0f, MixerDecibels);
        Assert.Equal(1f, HeardGain);
    }

    [Fact]
    public void The_saved_confirmation_shows_for_a_second_after_the_last_save()
    {
        StartMenu();
        Open();
        Assert.False(Shown("Saved Panel"));

        Click("Save Button");
        Assert.True(Shown("Saved Panel"));
        RunFor(0.5f);
        Click("Save Button");
        RunFor(0.7f);
        // 1.2 s after the first save, but only 0.7 s after the second.
        Assert.True(Shown("Saved Panel"));
        RunFor(0.4f);
        Assert.False(Shown("Saved Panel"));
    }

    [Fact]
    public void The_volume_slider_reaches_silence_at_its_bottom_and_full_volume_at_its_top()
    {
        StartMenu();
        Open();

        DragVolumeTo(0f);
        Click("Save Button");
        Assert.Equal(-80f, MixerDecibels);
        Assert.Equal(0f, HeardGain);

        DragVolumeTo(0.75f);
        Click("Save Button");
        Assert.Equal(-20f, MixerDecibels, 1);
        Assert.Equal(0.1f, HeardGain, 2);
    }
}
