using Swishmark.Engine.Host;
using Swishmark.Engine.Prefs;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Online.Match;
using Swishmark.Online.Scenes;
using Swishmark.Tests.Engine;
using Swishmark.Tests.Profile;

namespace Swishmark.Tests.Online;

/// <summary>The online match's wait panel as it is drawn, before and during the start countdown (a scene with no room: nobody to wait for).</summary>
public sealed class WaitPanelLayoutTests : ProfileTest
{
    public WaitPanelLayoutTests() => Preferences.Open(DataFolder);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_countdown_covers_neither_the_ready_nor_the_leave_control_and_every_text_fits(int roomType)
    {
        muliPlayersGameManager.GMInstance = null;
        var host = new GameHost(new GameServices());
        host.Scenes.Register(OnlineMatchScene.For(() => new OnlineMatchSetup(roomType, 0, 0, 0, 0)));
        var runner = new HeadlessRunner(host);
        host.Scenes.LoadNow(OnlineMatchScene.Name);
        runner.Frames(10);
        var m = muliPlayersGameManager.GMInstance!;
        var panel = m.readyUpPanel!;
        Assert.Empty(TextFit.Misfits(panel));

        runner.ClickOn(m.readyButton!);
        Assert.True(runner.RunUntil(() => m.startCountDown!.ActiveInHierarchy, 2), "the countdown starts");
        var box = m.readyUpPanel!.Find("Ready Up Box")!.GetComponent<UiImage>()!.ScreenRect;
        var leave = panel.Find("Leave Button")!.GetComponent<UiButton>()!;
        // Over its first second, while it pops in and settles.
        for (var frame = 0; frame < 60; frame++)
        {
            var countdown = m.startCountDown!.GetComponent<UiImage>()!.ScreenRect;
            Assert.False(TextFit.Overlap(countdown, m.readyButton!.ScreenRect), $"the countdown {countdown} covers Ready {m.readyButton.ScreenRect}");
            Assert.False(TextFit.Overlap(countdown, leave.ScreenRect), $"the countdown {countdown} covers Leave {leave.ScreenRect}");
            Assert.True(countdown.Y >= box.Y && countdown.Y + countdown.Height <= box.Y + box.Height, "the countdown stays in its box");
            runner.Frame();
        }
        Assert.Equal("4", m.startUpTimerTMP!.Text);
        Assert.False(panel.Find("Ready Up Note")!.ActiveSelf, "the countdown takes the note's place");
        Assert.Empty(TextFit.Misfits(m.startCountDown!));
    }
}
