using Swishmark.Engine.Ui;

namespace Swishmark.Tests.Match;

public class StreakBallSkinTests : MatchTest
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 9)]
    [InlineData(0, 18)]
    public void The_throws_left_show_the_ball_in_the_skin_the_player_plays_with(int mode, int skin)
    {
        StartMatch(mode: mode, skin: skin);
        Runner.Frames(2);
        var pictures = Manager.streakIndicator!.GetComponentsInChildren<UiImage>().Where(i => i.GameObject != Manager.streakIndicator).ToList();
        Assert.Equal(12, pictures.Count); // six throws, each on its slot
        Assert.All(pictures, p => Assert.Same(Manager.ballSkins[skin], p.Picture));
    }
}
