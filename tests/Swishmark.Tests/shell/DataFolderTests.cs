using Swishmark.Engine;
using Swishmark.Shell;
using Swishmark.Tests.Profile;

namespace Swishmark.Tests.Shell;

/// <summary>
/// A data folder the game cannot use stops the start with one line that names it and says why, and a
/// non-zero exit; a folder another copy of the game is using is refused the same way.
/// </summary>
public sealed class DataFolderTests : ProfileTest
{
    private readonly string? dataVariable = Environment.GetEnvironmentVariable(AppFolders.DataEnvironmentVariable);

    public static TheoryData<string, string> UnusableFolders => new()
    {
        { "a file", "is a file, not a folder" },
        { "a folder below a file", "in its path is a file, not a folder" },
    };

    private string Unusable(string kind)
    {
        var file = Path.Combine(DataFolder, "a-file");
        File.WriteAllText(file, "");
        return kind == "a file" ? file : Path.Combine(file, "data");
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void Using_an_unusable_data_folder_says_which_and_why_in_one_line(string kind, string reason)
    {
        var folder = Unusable(kind);

        var error = Assert.Throws<UnusableFolderException>(() => GameData.Use(folder));

        Assert.Contains(folder, error.Message);
        Assert.Contains(reason, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Theory]
    [InlineData("simulate", "a file")]
    [InlineData("simulate", "a folder below a file")]
    [InlineData("window", "a file")]
    [InlineData("window", "a folder below a file")]
    public void The_game_on_an_unusable_data_folder_prints_one_line_and_exits_non_zero(string how, string kind)
    {
        var folder = Unusable(kind);

        var (exitCode, output, errors) = RunGame(how == "simulate" ? ["simulate", "--data", folder, "--seconds", "1"] : ["--data", folder]);

        Assert.Equal(GameData.UnusableFolderExitCode, exitCode);
        Assert.Equal("", output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(folder, line);
    }

    [Fact]
    public void An_unusable_cache_folder_stops_the_start_the_same_way()
    {
        var cache = Unusable("a file");

        var (exitCode, _, errors) = RunGame(["simulate", "--seconds", "1"], cache);

        Assert.Equal(GameData.UnusableFolderExitCode, exitCode);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cache folder " + cache, line);
    }

    [Fact]
    public void A_second_copy_of_the_game_on_the_same_data_folder_is_told_it_is_in_use_and_a_lock_left_behind_stops_no_one()
    {
        GameData.Use(DataFolder);

        var (exitCode, _, errors) = RunGame(["simulate", "--data", DataFolder, "--seconds", "1"]);

        Assert.Equal(GameData.UnusableFolderExitCode, exitCode);
        Assert.Contains("is in use by another copy", errors);
        Assert.Contains(DataFolder, errors);

        // This copy moves to another folder; its lock file stays behind, as a crashed game's would.
        GameData.UseFreshTemporaryFolder();
        Assert.True(File.Exists(Path.Combine(DataFolder, FolderLock.FileName)));
        var (nextExitCode, output, _) = RunGame(["simulate", "--data", DataFolder, "--seconds", "1"]);
        Assert.Equal(0, nextExitCode);
        Assert.Contains("simulatedSeconds", output);
    }

    [Fact]
    public void A_folder_lock_is_held_by_one_claim_at_a_time_and_free_once_let_go()
    {
        using (var first = FolderLock.TryAcquire(DataFolder))
        {
            Assert.NotNull(first);
            Assert.Null(FolderLock.TryAcquire(DataFolder));
        }
        using var again = FolderLock.TryAcquire(DataFolder);
        Assert.NotNull(again);
    }

    public override void Dispose()
    {
        Environment.SetEnvironmentVariable(AppFolders.DataEnvironmentVariable, dataVariable);
        base.Dispose();
    }

    /// <summary>Runs the game (built beside the tests) as its own process, with a virtual display it never needs.</summary>
    private static (int exitCode, string output, string errors) RunGame(string[] args, string? cacheFolder = null) =>
        GameCommand.Run(args, cacheFolder);
}
