using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Swishmark.Profile;
using Swishmark.Screens.Gates;

namespace Swishmark.Tests.Profile;

public sealed class SaveFileStoreTests : ProfileTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Saving_then_loading_gives_back_every_profile_field(int pattern)
    {
        ProfileFields.FillWithDistinctValues(pattern);
        var saved = ProfileFields.Capture();
        var (newBall, savedBall) = (ballHandling.newBall, ballHandling.savedBall);

        Ssystem.SV();
        ResetProfile();
        updater.Load();

        ProfileFields.AssertProfileEquals(saved);
        Assert.Equal(newBall, ballHandling.newBall);
        Assert.Equal(savedBall, ballHandling.savedBall);
    }

    [Fact]
    public void A_fresh_profile_is_saved_as_pretty_printed_json_in_the_snapshot_order()
    {
        Ssystem.SV();
        var json = SavedJson();

        const string expected = """
            {"fame":1,"bCoins":10,"trophies":0,"SelectedBall":0,"SelectedStaticBall":0,"SelectedFlexibBall":0,
            "selectedMode":0,"SelectedCourt":0,"slectedBallSkin":0,"WatchedAds":0,"maxAds":25,"AllTimeAds":0,
            "ballsOwned":[1,1,0,0,0,0,0,0,0,0],
            "courtOwned":[true,false,false,false],
            "ballSkinsOwned":[true,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false],
            "hasLessBounceRegular":false,"hasPowerRegular":false,"LowBouncePowerRegular":false,"hasSuperRegular":false,
            "hasGuidedFixed":false,"PowerGuidedFixed":false,"PowerLowBounceFixed":false,"hasSuperFixed":false,
            "firstTierVoucher":0,"secondTierVoucher":0,"thirdTierVoucher":0,
            "maxFlexScore":0,"starsCollected":0,"iceCollected":0,"switchesCollected":0,"maxStaticScore":0,
            "oneTimeTasks_Stars":0,"oneTimeTasks_Score":0,
            "claimedDailyTasks":[0,0,0,0,0],"claimedOneTimeTasks":[0,0,0,0,0,0,0],
            "nowDay":0,"nowMonth":0,"nowYear":0,"oldDay":0,"oldMonth":0,"oldYear":0,
            "newBall":false,"savedBall":"","fL":true}
            """;
        using var document = JsonDocument.Parse(json);
        Assert.Equal(expected.ReplaceLineEndings(""), JsonSerializer.Serialize(document.RootElement));
        // One member per line at least: the file is meant to be readable once deciphered.
        Assert.True(json.Split('\n').Length > 44, json);
    }

    [Fact]
    public void The_file_is_base64_of_aes_256_cbc_under_the_build_key_with_no_line_break_or_byte_order_mark()
    {
        PlayerStats.fame = 123456;
        Ssystem.SV();

        var bytes = File.ReadAllBytes(SavePath);
        const string base64Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=";
        Assert.All(bytes, b => Assert.Contains((char)b, base64Alphabet));

        using var aes = Aes.Create();
        aes.Key = SaveFileSettings.Key;
        var cipher = Convert.FromBase64String(Encoding.ASCII.GetString(bytes));
        Assert.Equal(0, cipher.Length % 16);
        var json = Encoding.ASCII.GetString(aes.DecryptCbc(cipher, SaveFileSettings.IV, PaddingMode.PKCS7));
        Assert.Equal(123456, JsonDocument.Parse(json).RootElement.GetProperty("fame").GetInt32());
    }

    [Fact]
    public void First_load_without_a_file_writes_the_live_profile_and_the_next_load_reads_it()
    {
        var first = Ssystem.LD();

        ProfileFields.AssertSnapshotOfLiveProfile(first);
        Assert.True(File.Exists(SavePath));

        PlayerStats.fame = 5;
        Assert.Equal(1, Ssystem.LD().fame);
    }

    public static TheoryData<string> UnreadableFiles =>
    [
        "plain JSON", "empty", "blank", "not Base64", "written with another key",
        "cut in the middle", "cut at a block boundary", "JSON that is not an object",
    ];

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_yields_the_live_profile_and_is_left_as_it_is(string kind)
    {
        File.WriteAllBytes(SavePath, UnreadableFile(kind));

        AssertLoadFallsBackToTheLiveProfileAndLeavesTheFile();
    }

    [Theory]
    [InlineData("fame", "\"12\"")]
    [InlineData("fame", "1.5")]
    [InlineData("bCoins", "3000000000")]
    [InlineData("fL", "1")]
    [InlineData("newBall", "\"true\"")]
    [InlineData("savedBall", "5")]
    [InlineData("savedBall", "null")]
    [InlineData("ballsOwned", "null")]
    [InlineData("ballsOwned", "[true, false]")]
    [InlineData("courtOwned", "[1, 0, 0, 0]")]
    [InlineData("ballSkinsOwned", "true")]
    [InlineData("claimedDailyTasks", "{}")]
    public void A_member_of_the_wrong_type_makes_the_file_unreadable(string member, string value)
    {
        WriteSaveFile(FreshJsonWith(member, value));

        AssertLoadFallsBackToTheLiveProfileAndLeavesTheFile();
    }

    [Theory]
    [InlineData("ballsOwned", "[]", "[1,1,0,0,0,0,0,0,0,0]")]
    [InlineData("ballsOwned", "[0]", "[0,1,0,0,0,0,0,0,0,0]")]
    [InlineData("ballsOwned", "[1,1,1,1,1,1,1,1,1,1,1,1]", "[1,1,1,1,1,1,1,1,1,1]")]
    [InlineData("courtOwned", "[false,true]", "[false,true,false,false]")]
    [InlineData("ballSkinsOwned", "[true,true]", "[true,true,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false]")]
    [InlineData("ballSkinsOwned", "[false,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true]",
        "[false,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true,true]")]
    [InlineData("claimedDailyTasks", "[2,1]", "[2,1,0,0,0]")]
    [InlineData("claimedOneTimeTasks", "[1,2,1,2,1,2,1,2,1]", "[1,2,1,2,1,2,1]")]
    public void Lists_of_other_lengths_are_brought_to_their_fixed_lengths(string member, string value, string expected)
    {
        WriteSaveFile(FreshJsonWith(member, value));

        var loaded = Ssystem.LD();

        Assert.Equal(expected, JsonSerializer.Serialize(typeof(structure).GetField(member)!.GetValue(loaded)));
    }

    [Fact]
    public void Missing_members_keep_their_defaults_in_any_member_order_and_spacing()
    {
        WriteSaveFile("""
            { "fL" : false ,
            	"aMemberFromSomewhereElse": [1, "two"],   "ballsOwned":[1,1,1],
              "fame":40 }
            """);

        var loaded = Ssystem.LD();

        PlayerStats.fame = 40;
        PlayerStats.ballsOwned = [1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
        PlayerStats.fL = false;
        ProfileFields.AssertSnapshotOfLiveProfile(loaded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_temporary_file_left_by_a_crashed_save_confuses_neither_loading_nor_saving(bool saveFileExists)
    {
        if (saveFileExists)
        {
            PlayerStats.fame = 900;
            Ssystem.SV();
            PlayerStats.fame = 1;
        }
        File.WriteAllText(SavePath + ".tmp", "half a sa");

        Assert.Equal(saveFileExists ? 900 : 1, Ssystem.LD().fame);

        PlayerStats.fame = 901;
        Ssystem.SV();
        Assert.Equal(901, Ssystem.LD().fame);
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    [Fact]
    public void A_failed_write_reaches_the_caller_of_a_save_while_a_load_falls_back_to_the_live_profile()
    {
        // A data "folder" that is really a file: nothing can be written below it.
        var notAFolder = Path.Combine(DataFolder, "not-a-folder");
        File.WriteAllText(notAFolder, "");
        Ssystem.dir = notAFolder;
        PlayerStats.fame = 77;

        Assert.ThrowsAny<IOException>(Ssystem.SV);
        ProfileFields.AssertSnapshotOfLiveProfile(Ssystem.LD());
        Assert.Equal(77, PlayerStats.fame);
    }

    [Fact]
    public void A_data_folder_removed_while_the_game_runs_is_recreated_by_the_next_save()
    {
        Directory.Delete(DataFolder, recursive: true);
        PlayerStats.fame = 31;

        Ssystem.SV();

        Assert.Equal(31, Ssystem.LD().fame);
    }

    /// <summary>
    /// The live profile at the time of the load differs from what the file held before it was damaged, so a
    /// result read from the damaged file could not pass for the fallback.
    /// </summary>
    private void AssertLoadFallsBackToTheLiveProfileAndLeavesTheFile()
    {
        var before = File.ReadAllBytes(SavePath);
        PlayerStats.fame = 77;
        PlayerStats.courtOwned = [true, true, false, true];
        ballHandling.savedBall = "in memory";

        var loaded = Ssystem.LD();

        ProfileFields.AssertSnapshotOfLiveProfile(loaded);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    private static string FreshJsonWith(string member, string value)
    {
        var json = JsonNode.Parse(SaveFileJson.Write(new structure()))!.AsObject();
        json[member] = JsonNode.Parse(value);
        return json.ToJsonString();
    }

    private static byte[] UnreadableFile(string kind)
    {
        var json = SaveFileJson.Write(new structure());
        var valid = Ssystem.AESEncryption(json);
        return kind switch
        {
            "plain JSON" => Encoding.ASCII.GetBytes(json),
            "empty" => [],
            "blank" => " \n"u8.ToArray(),
            "not Base64" => "this is not a save file"u8.ToArray(),
            "written with another key" => Encoding.ASCII.GetBytes(
                TestCiphers.WithAnotherKey.Encrypt(json)),
            "cut in the middle" => Encoding.ASCII.GetBytes(valid[..(valid.Length / 2 + 1)]),
            "cut at a block boundary" => Encoding.ASCII.GetBytes(Convert.ToBase64String(Convert.FromBase64String(valid)[..48])),
            "JSON that is not an object" => Encoding.ASCII.GetBytes(Ssystem.AESEncryption("[1, 2, 3]")),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }
}
