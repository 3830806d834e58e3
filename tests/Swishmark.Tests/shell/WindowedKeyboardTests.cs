using System.Text.RegularExpressions;

namespace Swishmark.Tests.Shell;

/// <summary>The real window played with the keyboard alone: menus, a match with held throws, a pause, the end and its log line.</summary>
public sealed class WindowedKeyboardTests
{
    [WindowFact]
    public void A_match_is_reached_played_paused_and_left_with_the_keyboard_alone_and_its_end_counts_the_keyboards_throws()
    {
        var root = Directory.CreateTempSubdirectory("swishmark-window-").FullName;
        try
        {
            var data = Path.Combine(root, "data");
            var output = WindowCheckRun.Run(["keys", data], data, Path.Combine(root, "cache"));
            Assert.Contains("focus: Play Button", output);
            Assert.Contains("paused: True, focus: Resume Button", output);
            Assert.Contains("resumed: True", output);
            Assert.Matches(new Regex(@"log: match ended: mode 1, score \d+, throws 2 \(pointer 0, keyboard 2, gamepad 0\)"), output);
            Assert.Contains("ended, focus shown: False", output);
            Assert.Contains("ended, focus: Retry Button", output);
            Assert.Contains("menu again", output);
            // The same line is in the diagnostic log the player's folder keeps.
            Assert.Contains("throws 2 (pointer 0, keyboard 2, gamepad 0)", File.ReadAllText(Path.Combine(data, "swishmark.log")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
