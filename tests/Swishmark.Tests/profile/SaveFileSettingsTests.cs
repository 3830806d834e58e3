using System.Security.Cryptography;
using System.Text;
using Swishmark.Profile;

namespace Swishmark.Tests.Profile;

public sealed class SaveFileSettingsTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    [InlineData("0123456789abcdef0123456789abcdé")]
    public void A_malformed_key_stops_the_game_with_a_message_that_does_not_show_it(string? value)
    {
        var error = Assert.Throws<InvalidOperationException>(() => SaveFileSettings.Parse("SaveFileKey", value, 32));

        Assert.Contains("SaveFileKey", error.Message);
        Assert.Contains("32 ASCII characters", error.Message);
        if (!string.IsNullOrEmpty(value)) Assert.DoesNotContain(value, error.Message);
    }

    [Fact]
    public void A_well_formed_setting_gives_one_byte_per_character()
    {
        Assert.Equal("0123456789abcdef"u8.ToArray(), SaveFileSettings.Parse("SaveFileIV", "0123456789abcdef", 16));
    }

    [Fact]
    public void This_builds_key_and_iv_are_well_formed()
    {
        Assert.Equal(32, SaveFileSettings.Key.Length);
        Assert.Equal(16, SaveFileSettings.IV.Length);
    }
}

public sealed class SaveCipherTests
{
    [Fact]
    public void Encryption_is_aes_256_cbc_with_pkcs7_over_ascii_under_the_build_key_and_iv()
    {
        const string text = "{\"fame\": 1}";
        using var aes = Aes.Create();
        aes.Key = SaveFileSettings.Key;
        var expected = Convert.ToBase64String(aes.EncryptCbc(Encoding.ASCII.GetBytes(text), SaveFileSettings.IV, PaddingMode.PKCS7));

        Assert.Equal(expected, Ssystem.AESEncryption(text));
        Assert.Equal(text, Ssystem.AESDecryption(expected));
    }

    [Fact]
    public void Characters_outside_ascii_come_back_as_question_marks()
    {
        Assert.Equal("caf?", Ssystem.AESDecryption(Ssystem.AESEncryption("café")));
    }

    public static TheoryData<string> Undecipherable =>
    [
        "",
        "not Base64 at all!",
        "QUJD",
        TestCiphers.WithAnotherKey.Encrypt("{\"fame\": 1}"),
    ];

    [Theory]
    [MemberData(nameof(Undecipherable))]
    public void Text_that_does_not_decipher_gives_Error(string input)
    {
        Assert.Equal("Error", Ssystem.AESDecryption(input));
    }
}
