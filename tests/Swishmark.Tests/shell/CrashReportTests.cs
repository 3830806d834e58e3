using Swishmark.Content.Build;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Profile;
using Swishmark.Screens.Gates;
using Swishmark.Shell.Crash;
using Swishmark.Tests.Match;

namespace Swishmark.Tests.Shell;

public sealed class CrashReportTests : MatchTest
{
    private sealed class FailsOnItsThirdFrame : Component
    {
        private int frames;
        protected internal override void Update()
        {
            if (++frames == 3) throw new InvalidOperationException("the rim came off");
        }
    }

    [Fact]
    public void An_error_in_a_frame_writes_a_report_shows_where_it_is_and_leaves_the_saved_profile_alone()
    {
        StartMatch();
        PlayerStats.bCoins = 120;
        updater.save();
        var savedBytes = File.ReadAllBytes(SavePath);
        PlayerStats.bCoins = 9999; // earned after the last save: must not reach the file
        var closed = 0;
        Runner.Host.FrameFailed = error => CrashGuard.Report(error, DataFolder, () => closed++);
        Scene.CreateObject("Faulty").AddComponent(new FailsOnItsThirdFrame());
        Runner.Run(0.5f);
        var timerAfterCrash = Manager.timer;

        Assert.Equal(CrashScene.Name, Runner.Scene.Name);
        var report = Assert.Single(Directory.GetFiles(DataFolder, "crash-*.txt"));
        var text = File.ReadAllText(report);
        Assert.Contains("Version: " + GameVersion.Current, text);
        Assert.Contains("the rim came off", text);
        Assert.Contains(nameof(FailsOnItsThirdFrame), text);
        Assert.Contains("Last log lines:", text);
        var message = Runner.Scene.Find("Crash Message")!.GetComponent<UiText>()!;
        Assert.Contains(report, message.Text);

        Runner.Run(3);
        Assert.Equal(timerAfterCrash, Manager.timer); // the failed match runs no more
        Assert.Equal(savedBytes, File.ReadAllBytes(SavePath));

        var close = Runner.Scene.Find("Crash Close")!.GetComponent<UiButton>()!;
        Runner.PressScreen(close.ScreenRect.Center);
        Runner.Frame();
        Runner.ReleaseScreen(close.ScreenRect.Center);
        Runner.Frame();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_next_start_mentions_the_last_crash_once()
    {
        Assert.Null(CrashReports.TakePendingNotice(DataFolder));
        var report = CrashReports.Write(DataFolder, new InvalidOperationException("boom"), new DateTime(2026, 12, 23, 19, 15, 0, DateTimeKind.Utc));
        Assert.EndsWith("crash-20261223-191500.txt", report);
        var second = CrashReports.Write(DataFolder, new InvalidOperationException("boom again"), new DateTime(2026, 12, 23, 19, 15, 0, DateTimeKind.Utc));
        Assert.NotEqual(report, second); // two crashes in one second keep both reports

        var notice = CrashReports.TakePendingNotice(DataFolder);
        Assert.NotNull(notice);
        Assert.Contains(second!, notice);
        Assert.Null(CrashReports.TakePendingNotice(DataFolder));
    }

    [Fact]
    public void The_last_crash_is_told_through_the_first_screens_notices_once()
    {
        ProfileNotices.Clear();
        var report = CrashReports.Write(DataFolder, new InvalidOperationException("boom"), DateTime.UtcNow);
        Assert.NotNull(CrashReports.AnnounceLastCrash(DataFolder));
        Assert.Contains(ProfileNotices.Pending, n => n.Contains(report!));
        Assert.Null(CrashReports.AnnounceLastCrash(DataFolder));
        Assert.Single(ProfileNotices.Pending);
        ProfileNotices.Clear();
    }

    [Fact]
    public void A_report_that_cannot_be_written_still_shows_the_crash_screen()
    {
        var blocked = Path.Combine(DataFolder, "not-a-folder");
        File.WriteAllText(blocked, "a file where the folder should be");
        Assert.Null(CrashReports.Write(blocked, new InvalidOperationException("boom"), DateTime.UtcNow));
        Assert.Contains("could not be saved", CrashScene.Message(null));
    }
}
