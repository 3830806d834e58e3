using System.Numerics;
using Swishmark.Engine.Input;
using Swishmark.Engine.Prefs;
using Swishmark.Match.Scenes;

namespace Swishmark.Tests.Match;

/// <summary>The first match's hint of how to throw: with the input in use, gone at the first throw, never again unless asked for.</summary>
public class ThrowHintTests : MatchTest
{
    private ThrowHint Hint => Scene.FindFirst<ThrowHint>()!;

    [Fact]
    public void The_first_match_shows_how_to_throw_with_the_input_in_use_until_the_first_throw_and_the_next_match_does_not()
    {
        StartMatch(mode: 1);
        Runner.Frame();
        Assert.True(Hint.Showing);
        Assert.Equal("Drag back from the ball and release to throw", Hint.Words);
        Runner.PressKey(GameKey.Down);
        Assert.Equal("Hold Space, steer with the arrow keys, release to throw", Hint.Words);
        Runner.SetGamepad(GamepadState.With(GamepadButtons.None, new Vector2(0, 0.9f)));
        Runner.Frame();
        Assert.Equal("Hold A, steer with the left stick, release to throw", Hint.Words);
        Runner.SetGamepad(GamepadState.With(GamepadButtons.None));

        Runner.HoldKey(GameKey.Space);
        Runner.Frames(30);
        Assert.True(Hint.Showing, "a drag is no throw yet");
        Runner.ReleaseKey(GameKey.Space);
        Runner.Frame();
        Assert.False(Hint.Showing);
        Assert.Equal(0, Preferences.GetInt(ThrowHint.PreferenceKey, -1));

        StartMatch(mode: 0);
        Runner.Frames(5);
        Assert.False(Hint.Showing);
    }

    [Fact]
    public void Asked_for_again_it_shows_at_the_next_match_and_it_gives_way_to_a_tip_a_pause_and_the_end()
    {
        Preferences.SetInt(ThrowHint.PreferenceKey, 1);
        StartMatch(mode: 0);
        Runner.Frame();
        Assert.True(Hint.Showing);
        Manager.showTipBubble(Manager.penalityText);
        Runner.Frame();
        Assert.False(Hint.Showing);
        Runner.Run(4);
        Assert.True(Hint.Showing);
        Manager.Pause();
        Runner.Frame();
        Assert.False(Hint.Showing);
        Manager.Resume();
        Runner.Frame();
        Assert.True(Hint.Showing);
        Manager.timer = 0;
        Runner.Run(1.5f);
        Assert.False(Hint.Showing);
        Assert.Equal(1, Preferences.GetInt(ThrowHint.PreferenceKey)); // no throw: still asked for
    }
}
