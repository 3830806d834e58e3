using System.Diagnostics;
using Swishmark.Meta.Sharing;

namespace Swishmark.Tests.Shell;

/// <summary>Runs where a virtual screen can be started (xvfb-run); in CI it must be there, so it fails instead of skipping.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || (Environment.GetEnvironmentVariable("CI") != "true" && !File.Exists("/usr/bin/xvfb-run")))
            Skip = "needs xvfb-run (Debian: apt-get install xvfb xauth), which .ci/run installs.";
    }
}

/// <summary>The real window: a share's picture is the window's drawn frame, read from its back buffer.</summary>
public sealed class WindowedShareTests
{
    private static readonly (byte R, byte G, byte B) First = (200, 40, 40), Second = (30, 60, 210);

    [WindowFact]
    public void Two_shares_in_a_row_leave_one_picture_holding_the_second_drawn_frame_with_the_share_panel_on_it()
    {
        var root = Directory.CreateTempSubdirectory("swishmark-window-").FullName;
        try
        {
            var data = Path.Combine(root, "data");
            var cache = Path.Combine(root, "cache");
            var output = Run(data, cache);
            Assert.Contains("shared twice", output);

            var file = Path.Combine(cache, shareF.PictureName);
            var bytes = File.ReadAllBytes(file);
            // A 24-bit RGB picture at the window's size: the back buffer, not the 720 by 1280 virtual screen.
            Assert.Equal((8, 2), (bytes[24], bytes[25]));
            var image = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlue);
            Assert.Equal((450, 800), (image.Width, image.Height));
            (int, int, int) Pixel(int x, int y)
            {
                var i = (y * image.Width + x) * 3;
                return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            }

            // The background beside the menu is the second frame's colour, not the first's.
            foreach (var (x, y) in new[] { (4, 400), (445, 400), (4, 780) })
                AssertNear(Second, Pixel(x, y));
            // The share panel, drawn over the middle of the screen in that frame, is in the picture.
            var card = Pixel(80, 420);
            Assert.True(Distance(card, Second) > 60, $"the share panel is missing at its place: {card}");
            Assert.Equal([shareF.PictureName], Directory.GetFiles(cache, "sharedImage*").Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A window wider than the screen's shape: the scene is drawn into the middle of the window and the bars
    /// beside it stay black, though the menu's background is a clear of its own colour.
    /// </summary>
    [WindowFact]
    public void A_wide_window_shows_the_menu_between_black_bars()
    {
        var root = Directory.CreateTempSubdirectory("swishmark-window-").FullName;
        try
        {
            var output = Run(Path.Combine(root, "data"), Path.Combine(root, "cache"), "800x600");
            Assert.Contains("shared twice", output);
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(root, "cache", shareF.PictureName)),
                StbImageSharp.ColorComponents.RedGreenBlue);
            Assert.Equal((800, 600), (image.Width, image.Height));
            (int, int, int) Pixel(int x, int y)
            {
                var i = (y * image.Width + x) * 3;
                return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            }

            // The screen's shape at 600 pixels high is 337 wide, from x = 231 to 568.
            foreach (var (x, y) in new[] { (4, 300), (225, 300), (575, 300), (795, 590), (100, 5) })
                AssertNear((0, 0, 0), Pixel(x, y));
            foreach (var (x, y) in new[] { (236, 300), (563, 300), (236, 590) })
                AssertNear(Second, Pixel(x, y));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void AssertNear((byte R, byte G, byte B) expected, (int R, int G, int B) actual) =>
        Assert.True(Distance(actual, (expected.R, expected.G, expected.B)) <= 6, $"expected {expected}, found {actual}");

    private static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static string Run(string data, string cache, string? windowSize = null)
    {
        var args = new List<string> { data, $"{First.R},{First.G},{First.B}", $"{Second.R},{Second.G},{Second.B}" };
        if (windowSize is not null) args.Add(windowSize);
        return WindowCheckRun.Run(args, data, cache);
    }
}
