using Swishmark.Engine;

namespace Swishmark.Tests.Engine;

public class LogFileTests
{
    [Fact]
    public void The_log_file_starts_afresh_each_run_and_keeps_every_line()
    {
        var folder = Directory.CreateTempSubdirectory("swishmark-log-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, LogFile.FileName), "an old run\n");
            using (var log = LogFile.Open(folder)!)
            {
                log.Write("loading data");
                log.Write("loading completed");
            }
            var lines = File.ReadAllLines(Path.Combine(folder, LogFile.FileName));
            Assert.Equal(2, lines.Length);
            Assert.EndsWith(" loading data", lines[0]);
            Assert.EndsWith(" loading completed", lines[1]);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_log_leaves_the_game_without_a_file()
        => Assert.Null(LogFile.Open(Path.Combine(Path.GetTempPath(), "swishmark-no-such-" + Guid.NewGuid(), "deeper")));
}
