using System.Diagnostics;
using System.Globalization;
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

    private async Task<int> SaveUntilKilled(int saves)
    {
        var start = new ProcessStartInfo(DotnetHost(), [SaveStressProgram(), DataFolder])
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
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            return last;
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>The saving program, built beside this test project: tests/Swishmark.SaveStress/bin/&lt;configuration&gt;/&lt;framework&gt;.</summary>
    private static string SaveStressProgram()
    {
        var output = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var configuration = output.Parent!;
        var testsFolder = configuration.Parent!.Parent!.Parent!;
        var program = Path.Combine(testsFolder.FullName, "Swishmark.SaveStress", "bin", configuration.Name, output.Name,
            "Swishmark.SaveStress.dll");
        Assert.True(File.Exists(program), $"{program} is missing: build tests/Swishmark.SaveStress");
        return program;
    }
}
