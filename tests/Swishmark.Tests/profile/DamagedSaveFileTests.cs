using System.Text;
using System.Text.Json.Nodes;
using Swishmark.Engine;
using Swishmark.Match.Scenes;
using Swishmark.Profile;
using Swishmark.Screens.Gates;
using Swishmark.Shell;
using Swishmark.Tests.Match;

namespace Swishmark.Tests.Profile;

/// <summary>
/// A damaged save file, of every kind a player's disk has shown, never costs the profile: the game starts,
/// the first save keeps the old bytes beside the new save, and the player is told once.
/// </summary>
public sealed class DamagedSaveFileTests : MatchTest
{
    private static readonly DateTime LoadTime = new(2026, 12, 23, 19, 15, 0, DateTimeKind.Utc);

    public DamagedSaveFileTests() => Ssystem.UtcNow = () => LoadTime;

    public static TheoryData<string> Damages =>
    [
        "cut short by a few bytes", "a member of the wrong type", "a null", "an overflowing number", "random bytes",
        "Base64 of garbage", "empty", "half a surrogate pair", "nesting too deep", "far larger than a profile",
        "a list where the object belongs", "written by a newer game",
    ];

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_game_starts_keeps_the_old_bytes_beside_the_new_save_and_tells_the_player_once(string damage)
    {
        var oldBytes = DamagedFile(damage);
        File.WriteAllBytes(SavePath, oldBytes);

        GameData.LoadProfile();
        StartMatch();
        Runner.Run(1);
        Manager.practiceEnded();
        Runner.Run(1);

        var keptKind = damage == "written by a newer game" ? "newer" : "unreadable";
        var kept = Path.Combine(DataFolder, $"basket.bbl.{keptKind}-20261223-191500");
        Assert.Equal([kept], KeptFiles());
        Assert.Equal(oldBytes, File.ReadAllBytes(kept));
        Assert.NotNull(SaveFileJson.Read(SavedJson()));
        var banner = Scene.FindFirst<ProfileNoticeBanner>()!;
        Assert.Equal(keptKind == "newer"
            ? "Your profile was saved by a newer version of the game; this version keeps what it knows. The file as it was is kept as " + kept + "."
            : "Your saved profile could not be read, so the game goes on with a new one. The old file is kept beside the new save as " + kept + ".",
            banner.Showing);
        Assert.False(ProfileNotices.HasPending);

        // Told once: the next saves neither keep nor tell anything more.
        banner.Dismiss();
        Assert.True(Ssystem.TrySave());
        Runner.Run(1);
        Assert.Null(banner.Showing);
        Assert.Equal([kept], KeptFiles());
    }

    [Fact]
    public void What_a_newer_game_wrote_is_read_as_far_as_this_game_knows_it()
    {
        File.WriteAllBytes(SavePath, DamagedFile("written by a newer game"));

        GameData.LoadProfile();

        Assert.Equal(58, PlayerStats.fame);
        Assert.Equal(3, PlayerStats.SelectedCourt);
    }

    [Fact]
    public void The_kept_files_are_bounded_and_the_newest_stay()
    {
        for (var i = 0; i < Ssystem.KeptOldFiles + 3; i++)
        {
            File.WriteAllText(SavePath, "not a save " + i);
            Ssystem.LD();
            Assert.True(Ssystem.TrySave());
        }

        var kept = KeptFiles();
        Assert.Equal(Ssystem.KeptOldFiles, kept.Count);
        var contents = kept.Select(File.ReadAllText).ToHashSet();
        for (var i = 3; i < Ssystem.KeptOldFiles + 3; i++) Assert.Contains("not a save " + i, contents);
    }

    [Theory]
    [InlineData("the folder cannot be listed")]
    [InlineData("old kept files cannot be removed")]
    public void A_folder_that_will_not_list_or_clean_up_still_keeps_the_unreadable_file_and_saves(string failure)
    {
        for (var i = 0; i < Ssystem.KeptOldFiles; i++) File.WriteAllText(Path.Combine(DataFolder, $"basket.bbl.unreadable-2026010{i}-120000"), "old");
        File.WriteAllText(SavePath, "not a save");
        var disk = new FailingDisk();
        if (failure == "the folder cannot be listed") disk.ListFailure = new IOException("Input/output error");
        else disk.DeleteFailure = new IOException("Device or resource busy");
        Ssystem.Disk = disk;

        GameData.LoadProfile();
        PlayerStats.fame = 70;

        Assert.True(Ssystem.TrySave());
        Assert.Equal("not a save", File.ReadAllText(Path.Combine(DataFolder, "basket.bbl.unreadable-20261223-191500")));
        Assert.Equal(70, Ssystem.LD().fame);
        Assert.DoesNotContain(ProfileNotices.Pending, n => n.Contains("could not be saved"));
    }

    [Fact]
    public void A_readable_save_loads_as_before_and_nothing_is_kept_or_told()
    {
        PlayerStats.fame = 444;
        Ssystem.SV();
        PlayerStats.ResetToDefaults();

        GameData.LoadProfile();
        Ssystem.TrySave();

        Assert.Equal(444, PlayerStats.fame);
        Assert.Empty(KeptFiles());
        Assert.False(ProfileNotices.HasPending);
    }

    [Fact]
    public void A_file_the_game_may_not_open_is_never_saved_over_and_the_player_is_told()
    {
        PlayerStats.fame = 900;
        Ssystem.SV();
        var theirs = File.ReadAllBytes(SavePath);
        PlayerStats.ResetToDefaults();
        Ssystem.Disk = new FailingDisk { ReadFails = true };

        GameData.LoadProfile();
        PlayerStats.fame = 5;

        Assert.False(Ssystem.TrySave());
        Assert.Throws<UnauthorizedAccessException>(Ssystem.SV);
        Assert.Equal(theirs, File.ReadAllBytes(SavePath));
        Assert.Empty(KeptFiles());
        Assert.Equal($"Your saved profile {SavePath} could not be opened (Access to the path '{SavePath}' is denied). The game plays on without saving over it.",
            Assert.Single(ProfileNotices.Pending));
        Assert.Equal(5, PlayerStats.fame);
    }

    [Fact]
    public void A_good_load_after_a_refused_one_lets_the_saves_write_again_and_a_later_failure_is_told()
    {
        PlayerStats.fame = 900;
        Ssystem.SV();
        PlayerStats.ResetToDefaults();
        var disk = new FailingDisk { ReadFails = true };
        Ssystem.Disk = disk;
        updater.Load();
        Assert.False(Ssystem.TrySave());

        // The file may be opened again (its owner handed it back) and the game loads once more.
        disk.ReadFails = false;
        updater.Load();
        Assert.Equal(900, PlayerStats.fame);
        PlayerStats.fame = 950;
        Assert.True(Ssystem.TrySave());
        Assert.Equal(950, Ssystem.LD().fame);
        Assert.Empty(KeptFiles());

        ProfileNotices.Clear();
        disk.WriteFailure = FailingDisk.FullDisk;
        Assert.False(Ssystem.TrySave());
        Assert.Contains("could not be saved", Assert.Single(ProfileNotices.Pending));
    }

    [Fact]
    public void A_good_file_loaded_after_an_unreadable_one_is_saved_over_and_not_kept_aside()
    {
        File.WriteAllText(SavePath, "not a save");
        updater.Load();
        Assert.Contains("could not be read", Assert.Single(ProfileNotices.Pending));

        // The player puts a good save back in its place, and the game loads again.
        PlayerStats.fame = 321;
        WriteSaveFile(SaveFileJson.Write(new structure()));
        PlayerStats.ResetToDefaults();
        updater.Load();
        Assert.Equal(321, PlayerStats.fame);

        PlayerStats.fame = 322;
        Assert.True(Ssystem.TrySave());
        Assert.Empty(KeptFiles());
        Assert.Equal(322, Ssystem.LD().fame);
    }

    [Fact]
    public void An_unreadable_file_gone_before_the_save_that_would_keep_it_leaves_every_save_working()
    {
        File.WriteAllText(SavePath, "not a save");
        updater.Load();
        File.Delete(SavePath);

        PlayerStats.fame = 12;
        Assert.True(Ssystem.TrySave());
        PlayerStats.fame = 13;
        Assert.True(Ssystem.TrySave());
        Assert.Equal(13, Ssystem.LD().fame);
        Assert.Empty(KeptFiles());
    }

    [Theory]
    [InlineData("selectedMode", 8, 0)]
    [InlineData("selectedMode", -1, 0)]
    [InlineData("SelectedCourt", 4, 0)]
    [InlineData("slectedBallSkin", 19, 0)]
    [InlineData("SelectedFlexibBall", 5, 0)]
    [InlineData("SelectedStaticBall", -3, 0)]
    [InlineData("fame", -5, 1)]
    [InlineData("bCoins", -1, 10)]
    [InlineData("trophies", int.MinValue, 0)]
    [InlineData("secondTierVoucher", -2, 0)]
    public void Loaded_values_out_of_range_take_the_new_players_value_and_the_log_says_so(string member, int value, int expected)
    {
        var json = JsonNode.Parse(SaveFileJson.Write(new structure()))!.AsObject();
        json[member] = value;
        json["SelectedCourt"] = member == "SelectedCourt" ? value : 2;
        WriteSaveFile(json.ToJsonString());
        Log.Clear();

        GameData.LoadProfile();

        Assert.Equal(expected, (int)typeof(PlayerStats).GetField(member)!.GetValue(null)!);
        if (member != "SelectedCourt") Assert.Equal(2, PlayerStats.SelectedCourt);
        Assert.Contains(Log.Recent, line => line.Contains(member) && line.Contains("out of range"));
        Assert.Empty(KeptFiles());
    }

    [Fact]
    public void List_entries_that_are_no_known_state_take_the_new_players_value()
    {
        var json = JsonNode.Parse(SaveFileJson.Write(new structure()))!.AsObject();
        json["ballsOwned"] = JsonNode.Parse("[7,1,1,0,0,0,0,0,0,-1]");
        json["claimedDailyTasks"] = JsonNode.Parse("[2,3,1,0,0]");
        WriteSaveFile(json.ToJsonString());

        GameData.LoadProfile();

        Assert.Equal([1, 1, 1, 0, 0, 0, 0, 0, 0, 0], PlayerStats.ballsOwned);
        Assert.Equal([2, 0, 1, 0, 0], PlayerStats.claimedDailyTasks);
    }

    [Fact]
    public void A_remote_version_text_with_half_a_surrogate_pair_is_saved_and_read_back()
    {
        ballHandling.savedBall = "v\ud8002";

        Assert.True(Ssystem.TrySave());
        ballHandling.savedBall = "";
        updater.Load();

        Assert.Equal("v?2", ballHandling.savedBall);
    }

    /// <summary>The files kept beside the save: every "basket.bbl.something" but a save's own temporary file.</summary>
    private List<string> KeptFiles() => Directory.GetFiles(DataFolder)
        .Where(f => Path.GetFileName(f).StartsWith("basket.bbl.", StringComparison.Ordinal) && !f.EndsWith(".tmp", StringComparison.Ordinal))
        .Order().ToList();

    private static byte[] DamagedFile(string damage)
    {
        var random = new Random(8);
        var fresh = SaveFileJson.Write(new structure());
        byte[] Enciphered(string json) => Encoding.ASCII.GetBytes(Ssystem.AESEncryption(json));
        string FreshWith(string member, string value)
        {
            var json = JsonNode.Parse(fresh)!.AsObject();
            json[member] = JsonNode.Parse(value);
            return json.ToJsonString();
        }
        switch (damage)
        {
            case "cut short by a few bytes":
                var whole = Enciphered(fresh);
                return whole[..^3];
            case "a member of the wrong type": return Enciphered(FreshWith("fame", "\"58\""));
            case "a null": return Enciphered(FreshWith("bCoins", "null"));
            case "an overflowing number": return Enciphered(FreshWith("fame", "99999999999999999999"));
            case "random bytes":
                var bytes = new byte[1500];
                random.NextBytes(bytes);
                return bytes;
            case "Base64 of garbage":
                var garbage = new byte[1024];
                random.NextBytes(garbage);
                return Encoding.ASCII.GetBytes(Convert.ToBase64String(garbage));
            case "empty": return [];
            case "half a surrogate pair": return Enciphered(fresh.Replace("\"savedBall\": \"\"", "\"savedBall\": \"\\ud800\""));
            case "nesting too deep": return Enciphered("{\"fame\": " + new string('[', 5000) + new string(']', 5000) + "}");
            case "far larger than a profile": return Encoding.ASCII.GetBytes(new string('A', 3 << 20));
            case "a list where the object belongs": return Enciphered("[" + fresh + "]");
            case "written by a newer game":
                var newer = JsonNode.Parse(FreshWith("fame", "58"))!.AsObject();
                newer["SelectedCourt"] = 3;
                newer["trickShots"] = 4;
                newer["seasonPass"] = JsonNode.Parse("{\"tier\": 2, \"ends\": \"2027-01-01\"}");
                return Enciphered(newer.ToJsonString());
            default: throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }
}
