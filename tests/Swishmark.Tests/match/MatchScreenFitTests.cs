using Swishmark.Engine.Scenes;
using Swishmark.Meta;
using Swishmark.Tests.Engine;

namespace Swishmark.Tests.Match;

/// <summary>The match's display and panels as the window draws them, at every text size: every text inside its box and over nothing else.</summary>
public class MatchScreenFitTests : MatchTest
{
    public static TheoryData<int, int> ModesAndSizes()
    {
        var data = new TheoryData<int, int>();
        foreach (var size in SoundAndTextSettings.TextSizes)
            foreach (var mode in new[] { 0, 1, 2 })
                data.Add(mode, size);
        return data;
    }

    private List<string> MisfitsWith(string what, params GameObject?[] shown)
    {
        foreach (var panel in shown) panel?.SetActive(true);
        var canvas = Scene.Find("Match Canvas")!;
        var found = TextFit.Misfits(canvas).Concat(TextFit.Covering(canvas)).Select(m => what + ": " + m).ToList();
        foreach (var panel in shown) panel?.SetActive(false);
        return found;
    }

    [Theory]
    [MemberData(nameof(ModesAndSizes))]
    public void The_display_the_hints_and_the_pause_and_end_panels_fit_their_texts(int mode, int textSize)
    {
        StartMatch(mode: mode);
        Runner.Host.Services.TextScale = textSize / 100f;
        Runner.Frames(10);
        var misfits = new List<string>();
        Assert.True(Scene.FindFirst<Swishmark.Match.Scenes.ThrowHint>()!.Showing, "a first match shows the throw hint");
        misfits.AddRange(MisfitsWith("playing"));
        Manager.showTipBubble(Manager.penalityText);
        Runner.Frame();
        misfits.AddRange(MisfitsWith("a tip"));
        Manager.tipBubble!.SetActive(false);
        misfits.AddRange(MisfitsWith("a card", Manager.penalitywarningVfx));
        Manager.Pause();
        Runner.Frame();
        misfits.AddRange(MisfitsWith("paused"));
        // The texts grow as far as their room goes: the pause panel's buttons, the hint, the scoreboard's captions.
        foreach (var name in new[] { "Resume Button Label", "Throw Hint Text", "Penalties Label", "SCORE Caption" })
        {
            var text = Scene.Find(name)!.GetComponent<Swishmark.Engine.Ui.UiText>()!;
            if (textSize > 100) Assert.True(TextFit.DrawnSize(text) > text.FontSize * 1.1f, $"{name}: drawn at {TextFit.DrawnSize(text)} for {text.FontSize}");
        }
        Manager.Resume();
        Manager.timer = 0;
        Runner.Run(2.5f);
        Assert.True(Manager.GameOverUI!.ActiveSelf);
        misfits.AddRange(MisfitsWith("ended"));
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }
}
