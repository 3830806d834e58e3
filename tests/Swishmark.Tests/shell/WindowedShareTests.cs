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
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1024x1400x24", DotnetHost(), WindowCheckProgram(), data,
                     $"{First.R},{First.G},{First.B}", $"{Second.R},{Second.G},{Second.B}" })
            start.ArgumentList.Add(a);
        if (windowSize is not null) start.ArgumentList.Add(windowSize);
        start.Environment["SWISHMARK_CACHE_DIR"] = cache;
        start.Environment["SWISHMARK_DATA_DIR"] = data;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(150)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the window did not finish in 150 s");
        }
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {stderr.Result}");
        return stdout.Result;
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>The window program, built beside this test project: tests/Swishmark.WindowCheck/bin/&lt;configuration&gt;/&lt;framework&gt;.</summary>
    private static string WindowCheckProgram()
    {
        var output = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var configuration = output.Parent!;
        var testsFolder = configuration.Parent!.Parent!.Parent!;
        var program = Path.Combine(testsFolder.FullName, "Swishmark.WindowCheck", "bin", configuration.Name, output.Name,
            "Swishmark.WindowCheck.dll");
        Assert.True(File.Exists(program), $"{program} is missing: build tests/Swishmark.WindowCheck");
        return program;
    }
}
