using Swishmark.Engine.Host;
using Swishmark.Engine.Input;
using Swishmark.Engine.Prefs;
using Swishmark.Engine.Scenes;
using Swishmark.Meta;
using Swishmark.Online.Match;
using Swishmark.Online.Scenes;
using Swishmark.Tests.Engine;
using Swishmark.Tests.Profile;

namespace Swishmark.Tests.Online;

/// <summary>
/// The online match's panels at every text size (a scene with no room: nobody to wait for), and worked with the
/// keyboard: Ready pressed with Enter, a throw with Space, Esc to pause and resume.
/// </summary>
public sealed class OnlineScreenFitTests : ProfileTest
{
    public OnlineScreenFitTests() => Preferences.Open(DataFolder);

    public static TheoryData<int> TextSizes => [.. SoundAndTextSettings.TextSizes];

    [Theory]
    [MemberData(nameof(TextSizes))]
    public void The_wait_panel_the_match_and_its_pause_and_end_fit_their_texts_and_answer_the_keyboard(int textSize)
    {
        muliPlayersGameManager.GMInstance = null;
        var host = new GameHost(new GameServices { TextScale = textSize / 100f });
        host.Scenes.Register(OnlineMatchScene.For(() => new OnlineMatchSetup(1, 0, 0, 0, 0)));
        var runner = new HeadlessRunner(host);
        var scene = host.Scenes.LoadNow(OnlineMatchScene.Name);
        runner.Frames(10);
        var m = muliPlayersGameManager.GMInstance!;
        var canvas = scene.Find("Online Match Canvas")!;
        List<string> Misfits(string when) => TextFit.Misfits(canvas).Concat(TextFit.Covering(canvas)).Select(x => when + ": " + x).ToList();
        var misfits = Misfits("waiting");

        runner.PressKey(GameKey.Enter); // shows the focus, on Ready
        Assert.Equal("Ready Button", host.Scenes.Focus.Focused?.GameObject.Name);
        runner.PressKey(GameKey.Enter);
        // During the countdown Esc pauses nothing: the ball cannot be thrown yet.
        Assert.True(runner.RunUntil(() => m.gameStarted, 2));
        runner.PressKey(GameKey.Back);
        Assert.False(m.pauseUI!.ActiveSelf);
        Assert.True(runner.RunUntil(() => m.ActiveController is { IsActiveAndEnabled: true }, 8), "the match starts after the countdown");
        runner.Frames(10);
        misfits.AddRange(Misfits("playing"));
        runner.HoldKey(GameKey.Space);
        runner.Frames(60);
        runner.ReleaseKey(GameKey.Space);
        runner.Frame();
        Assert.Equal(1, m.Throws.Keyboard);

        runner.PressKey(GameKey.Back);
        Assert.True(m.pauseUI.ActiveSelf);
        runner.Frame();
        Assert.Equal("Resume Button", host.Scenes.Focus.Focused?.GameObject.Name);
        misfits.AddRange(Misfits("paused"));
        runner.PressKey(GameKey.Back);
        Assert.False(m.pauseUI.ActiveSelf);

        m.timer = 0;
        Assert.True(runner.RunUntil(() => m.GameOverUI is { ActiveSelf: true }, 3), "the clock ends the match");
        runner.Frames(70);
        misfits.AddRange(Misfits("ended"));
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }
}
