using System.Diagnostics;
using System.Globalization;
using Swishmark.Engine;
using Swishmark.Profile;

namespace Swishmark.Tests.Profile;

/// <summary>
/// Kills a process that saves the profile over and over, at many different moments, and checks each time
/// that the file it leaves is a whole save. Each run starts over the file the previous run left.
/// </summary>
public sealed class SaveInterruptionTests : ProfileTest
{
    [Fact]
    public async Task Killing_the_game_in_the_middle_of_saving_leaves_a_readable_profile()
    {
        foreach (var savesBeforeKill in new[] { 3, 11, 40, 120, 300, 700 })
        {
            var lastFinishedSave = await SaveUntilKilled(savesBeforeKill);

            // The fallback would carry this marker instead of a save's number.
            PlayerStats.fame = -1;
            var loaded = Ssystem.LD();

            Assert.True(loaded.fame >= lastFinishedSave,
                $"killed after save {lastFinishedSave}, but the file gave fame {loaded.fame}");
            // Both fields come from the same save.
            Assert.Equal(loaded.fame % 97, loaded.savedBall.Length);
        }
    }

    [Fact]
    public async Task Killing_the_game_while_it_keeps_an_unreadable_file_leaves_the_old_bytes_and_a_whole_save_or_none()
    {
        foreach (var roundsBeforeKill in new[] { 2, 9, 33, 100, 250 })
        {
            foreach (var old in KeptFiles()) File.Delete(old);
            var lastFinishedRound = await SaveUntilKilled(roundsBeforeKill, "keep");

            // Every kept file is a whole unreadable file; the rounds kept are the latest ones, with no gap,
            // and reach at least the last round known to have finished.
            var keptTexts = KeptFiles().Select(File.ReadAllText).ToList();
            Assert.All(keptTexts, text => Assert.Matches(@"^not a save \d+ x*$", text));
            var rounds = keptTexts.Select(text => int.Parse(text.Split(' ')[3], CultureInfo.InvariantCulture)).Order().ToList();
            Assert.NotEmpty(rounds);
            Assert.True(rounds[^1] >= lastFinishedRound, $"round {lastFinishedRound} finished, but the latest kept is {rounds[^1]}");
            Assert.Equal(Enumerable.Range(rounds[0], rounds.Count), rounds);
            // The save's place holds a whole save, the next round's unreadable file (not kept yet), or nothing.
            if (File.Exists(SavePath))
            {
                var text = File.ReadAllText(SavePath);
                if (text.StartsWith("not a save ", StringComparison.Ordinal))
                    Assert.Equal(rounds[^1] + 1, int.Parse(text.Split(' ')[3], CultureInfo.InvariantCulture));
                else
                    Assert.NotNull(SaveFileJson.Read(SavedJson()));
            }
        }
    }

    [Fact]
    public async Task A_game_killed_while_it_holds_its_data_folder_does_not_leave_the_folder_claimed()
    {
        var claimedWhileRunning = true;
        await SaveUntilKilled(3, "claim", beforeKill: () => claimedWhileRunning = FolderLock.TryAcquire(DataFolder) is null);

        Assert.True(claimedWhileRunning);
        using var claim = FolderLock.TryAcquire(DataFolder);
        Assert.NotNull(claim);
        Assert.True(File.Exists(Path.Combine(DataFolder, FolderLock.FileName)));
    }

    private List<string> KeptFiles() =>
        Directory.GetFiles(DataFolder).Where(f => Path.GetFileName(f).StartsWith("basket.bbl.unreadable-", StringComparison.Ordinal)).ToList();

    private async Task<int> SaveUntilKilled(int saves, string? mode = null, Action? beforeKill = null)
    {
        var program = TestPrograms.BuiltBeside("Swishmark.SaveStress");
        var start = new ProcessStartInfo(TestPrograms.DotnetHost(), mode is null ? [program, DataFolder] : [program, DataFolder, mode])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        try
        {
            var last = 0;
            while (last < saves)
            {
                var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                if (line is null)
                    Assert.Fail("the saving process ended by itself: " + await process.StandardError.ReadToEndAsync());
                last = int.Parse(line, CultureInfo.InvariantCulture);
            }
            beforeKill?.Invoke();
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            return last;
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }
}
