using Swishmark.Profile;
using Swishmark.Screens.Gates;

namespace Swishmark.Tests.Profile;

public sealed class UpdaterTests : ProfileTest
{
    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, false, false)]
    public void Load_takes_the_first_launch_flag_from_the_file_and_simpleLoad_keeps_the_one_in_memory(
        bool fullLoad, bool inFile, bool inMemory, bool expected)
    {
        PlayerStats.fL = inFile;
        PlayerStats.trophies = 300;
        ballHandling.newBall = true;
        ballHandling.savedBall = "remote";
        Ssystem.SV();
        ResetProfile();
        PlayerStats.fL = inMemory;

        if (fullLoad) updater.Load();
        else updater.simpleLoad();

        Assert.Equal(expected, PlayerStats.fL);
        // Everything else comes from the file either way.
        Assert.Equal(300, PlayerStats.trophies);
        Assert.True(ballHandling.newBall);
        Assert.Equal("remote", ballHandling.savedBall);
    }
}
