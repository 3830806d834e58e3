using Swishmark.Engine;
using Swishmark.Engine.Prefs;
using Swishmark.Engine.Ui;
using Swishmark.Meta;

namespace Swishmark.Tests.Shell;

/// <summary>
/// A damaged settings file (prefs.json) never stops the game: the game starts at its menu, what cannot be
/// read is set aside with a line in the log, and every other setting is kept.
/// </summary>
public sealed class SettingsFileTests : MenuTest
{
    public static TheoryData<string, string, float, bool, string> DamagedFiles => new()
    {
        {
            "a key twice", """{"Volume": -12.5, "Vibration": 0, "Volume": -30, "camShake": 0, "playerName": "Ada Hoops"}""",
            -12.5f, false, "a second \"Volume\" set aside"
        },
        {
            "values that are no setting's", """{"Volume": {"db": -3, "db": -4}, "Vibration": 0, "camShake": [0], "playerName": "Ada Hoops"}""",
            -40f, true, "\"Volume\" set aside (an object"
        },
        {
            "a key that would break the log line", "{\"Vol\\nume\": 1, \"Vol\\nume\": 2, \"Vibration\": 0, \"camShake\": 0, \"playerName\": \"Ada Hoops\"}",
            -40f, false, "a second \"Vol?ume\" set aside"
        },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_entry_is_set_aside_and_the_game_starts_with_the_other_settings(string what, string file, float volume, bool shake, string logged)
    {
        File.WriteAllText(Path.Combine(DataFolder, Preferences.FileName), file);
        Preferences.Open(DataFolder);

        StartMenu();

        Assert.True(Menu.IsActiveAndEnabled, what);
        Assert.Equal(volume, Preferences.GetFloat(Settings.VolumeKey, float.NaN));
        Assert.Equal(0, Preferences.GetInt(Settings.VibrationKey, -1));
        Assert.Equal(shake ? 1 : 0, Preferences.GetInt(Settings.CamShakeKey, -1));
        Assert.Equal("Ada Hoops", Preferences.GetString("playerName"));
        Click("Settings Entry");
        Assert.Equal("Vibration OFF", Text("Vibration Label"));
        Assert.Equal(volume, Control<UiSlider>("Volume Slider").Value);
        Assert.Contains(Log.Recent, line => line.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_file_far_larger_than_settings_take_is_not_read_and_the_game_starts_with_the_defaults()
    {
        var path = Path.Combine(DataFolder, Preferences.FileName);
        File.WriteAllText(path, "{\"Vibration\": 0, \"padding\": \"" + new string(' ', 2 * Preferences.LargestReadableFile) + "\"}");
        Preferences.Open(DataFolder);

        StartMenu();

        Assert.True(Menu.IsActiveAndEnabled);
        Assert.Equal(1, Preferences.GetInt(Settings.VibrationKey, -1)); // the default, stored anew
        Assert.Equal(-40f, Preferences.GetFloat(Settings.VolumeKey, float.NaN));
        Assert.Contains(Log.Recent, line => line.Contains("bytes, far more than settings take", StringComparison.Ordinal));
    }
}
