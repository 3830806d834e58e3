using Swishmark.Engine.Window;

namespace Swishmark.Tests.Engine;

public class WindowSizeTests
{
    [Theory]
    [InlineData(600, 1000, 600, 1000)]     // a remembered size that fits comes back
    [InlineData(1920, 1080, 1920, 1080)]   // the whole display is still usable
    [InlineData(50, 1000, 450, 800)]       // too narrow to use
    [InlineData(600, -3, 450, 800)]        // nonsense in the preferences
    [InlineData(4000, 1000, 450, 800)]     // larger than this display (another monitor, say)
    public void The_window_reopens_at_its_remembered_size_when_that_size_is_usable(int w, int h, int expectedW, int expectedH)
        => Assert.Equal((expectedW, expectedH), WindowModeKeeper.SizeToRestore(w, h, 1920, 1080, 450, 800));
}
