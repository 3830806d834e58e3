using Swishmark.Engine.Prefs;
using Swishmark.Engine.Ui;
using Swishmark.Meta;
using Swishmark.Profile;

namespace Swishmark.Tests.Shell;

/// <summary>The name the other player sees online: kept in the preferences, chosen on the settings panel, checked before it is kept.</summary>
public sealed class PlayerNameSettingTests : MenuTest
{
    private UiTextField Field => Control<UiTextField>("Player Name Field");

    private void OpenSettings()
    {
        Click("Settings Entry");
        Assert.True(Menu.Screen<Settings>().IsTop);
    }

    private void TypeAndSave(string name)
    {
        Click("Player Name Field");
        Field.Text = "";
        Field.Type(name);
        Click("Save Button");
    }

    [Fact]
    public void A_first_start_gives_a_name_of_Player_and_four_digits_kept_in_the_preferences_not_the_save_file()
    {
        StartMenu();
        OpenSettings();

        Assert.Matches("^Player[0-9]{4}$", Field.Text);
        Assert.Equal(Field.Text, Preferences.GetString(PlayerNameSetting.Key));
        // The save file's content (its decrypted text) does not hold it: its format stays as it was.
        Ssystem.SV();
        var saved = Ssystem.AESDecryption(File.ReadAllText(Path.Combine(Ssystem.dir, "basket.bbl")));
        Assert.Contains("bCoins", saved);
        Assert.DoesNotContain(Field.Text, saved);

        // The same name from then on.
        RestartMenu();
        OpenSettings();
        Assert.Equal(Preferences.GetString(PlayerNameSetting.Key), Field.Text);
    }

    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("  Sky Hook 23  ", "Sky Hook 23")]
    [InlineData("J.R_Smith-3", "J.R_Smith-3")]
    [InlineData("Zoë Ñandú", "Zoë Ñandú")]
    public void A_name_that_will_do_is_kept_when_saved(string typed, string kept)
    {
        StartMenu();
        OpenSettings();

        TypeAndSave(typed);

        Assert.Equal(kept, Preferences.GetString(PlayerNameSetting.Key));
        Assert.Equal(kept, Field.Text);
        Assert.Equal("", Text("Name Problem"));
        Assert.Equal(kept, PlayerNameSetting.Current);
    }

    [Theory]
    [InlineData("Al", "A name has 3 to 16 characters.")]
    [InlineData("<b>bold</b>", "A name holds letters, digits, spaces, '-', '_' and '.' only.")]
    [InlineData("-dash", "A name starts and ends with a letter or a digit.")]
    [InlineData("two  spaces", "A name has no two spaces in a row.")]
    public void A_name_that_will_not_do_is_not_kept_and_the_panel_says_why(string typed, string problem)
    {
        StartMenu();
        OpenSettings();
        var before = Preferences.GetString(PlayerNameSetting.Key);

        TypeAndSave(typed);

        Assert.Equal(problem, Text("Name Problem"));
        Assert.Equal(before, Preferences.GetString(PlayerNameSetting.Key));
        // The other settings are saved as ever.
        Assert.Equal(1, Preferences.GetInt(Settings.VibrationKey, -1));

        // Reopened, the panel shows the kept name and no problem.
        PressBack();
        OpenSettings();
        Assert.Equal(before, Field.Text);
        Assert.Equal("", Text("Name Problem"));
    }

    [Fact]
    public void A_stored_name_that_no_longer_will_do_is_replaced_by_a_fresh_default()
    {
        StartMenu();
        Preferences.SetString(PlayerNameSetting.Key, "x");

        Assert.Matches("^Player[0-9]{4}$", PlayerNameSetting.Current);
        Assert.Equal(PlayerNameSetting.Current, Preferences.GetString(PlayerNameSetting.Key));
    }
}

public sealed class PlayerNamesTests
{
    [Theory]
    [InlineData("Abc", true)]
    [InlineData("Sixteen chars ok", true)]
    [InlineData("Seventeen chars o", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("tab\there", false)]
    [InlineData("end ", false)]
    public void Names_are_3_to_16_letters_digits_and_a_few_marks(string? name, bool valid) =>
        Assert.Equal(valid, Swishmark.Rooms.Protocol.PlayerNames.IsValid(name));
}
