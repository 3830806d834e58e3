using Swishmark.Match;
using Swishmark.Match.Scenes;
using Swishmark.Profile;
using Swishmark.Screens.Gates;
using Swishmark.Shell;
using Swishmark.Tests.Match;

namespace Swishmark.Tests.Profile;

/// <summary>A disk that refuses the save never stops the game, never costs the live profile, and is told once.</summary>
public sealed class SaveFailureTests : MatchTest
{
    [Theory]
    [InlineData("full disk")]
    [InlineData("read-only data folder")]
    [InlineData("a folder in place of the file")]
    public void The_match_ends_normally_the_failure_is_told_once_and_a_later_save_writes_the_profile(string failure)
    {
        var disk = new FailingDisk();
        Ssystem.Disk = disk;
        switch (failure)
        {
            case "full disk": disk.WriteFailure = FailingDisk.FullDisk; break;
            case "read-only data folder": disk.WriteFailure = FailingDisk.ReadOnlyFolder; break;
            default: Directory.CreateDirectory(SavePath); break;
        }

        GameData.LoadProfile();
        StartMatch(mode: 0);
        Runner.Run(1);
        game_manager.score = 35;
        Manager.practiceEnded();
        Runner.Run(1);

        Assert.True(Manager.gameEnded);
        Assert.True(Manager.GameOverUI!.ActiveSelf);
        Assert.Equal(35, PlayerStats.maxFlexScore);
        var banner = Scene.FindFirst<ProfileNoticeBanner>()!;
        var reason = failure switch
        {
            "full disk" => "No space left on device",
            "read-only data folder" => "Access to the path is denied",
            _ => "a folder stands in the place of the save file " + SavePath,
        };
        Assert.Equal($"Your progress could not be saved ({reason}). The game keeps it and tries again at the next save.", banner.Showing);
        Assert.False(ProfileNotices.HasPending);

        // The disk is freed: the next save writes everything the match paid.
        disk.WriteFailure = null;
        if (Directory.Exists(SavePath)) Directory.Delete(SavePath);
        Assert.True(Ssystem.TrySave());
        var expected = ProfileFields.Capture();
        PlayerStats.ResetToDefaults();
        updater.Load();
        ProfileFields.AssertProfileEquals(expected);
    }

    [Fact]
    public void Every_failing_save_reports_to_its_caller_and_the_player_is_told_again_only_after_a_save_worked()
    {
        var disk = new FailingDisk { WriteFailure = FailingDisk.FullDisk };
        Ssystem.Disk = disk;

        Assert.False(Ssystem.TrySave());
        Assert.False(Ssystem.TrySave());
        Assert.Throws<IOException>(Ssystem.SV);
        Assert.Single(ProfileNotices.Pending);

        disk.WriteFailure = null;
        Assert.True(Ssystem.TrySave());
        disk.WriteFailure = FailingDisk.ReadOnlyFolder;
        Assert.False(Ssystem.TrySave());
        Assert.Equal(2, ProfileNotices.Pending.Count);
    }

    [Fact]
    public void The_challenge_watcher_saves_through_the_guarded_save()
    {
        Ssystem.Disk = new FailingDisk { WriteFailure = FailingDisk.FullDisk };
        PlayerStats.maxFlexScore = 1000;

        new Swishmark.Match.ChallengesWatcher().checkForTasks();

        Assert.Equal(1, PlayerStats.claimedDailyTasks[0]);
        Assert.Contains("could not be saved", Assert.Single(ProfileNotices.Pending));
    }
}
