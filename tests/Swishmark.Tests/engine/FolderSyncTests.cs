using Swishmark.Engine;

namespace Swishmark.Tests.Engine;

public sealed class FolderSyncTests
{
    [Fact]
    public void A_folder_is_flushed_and_a_missing_one_is_an_input_output_error_not_a_crash()
    {
        var folder = Directory.CreateTempSubdirectory("swishmark-sync-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "renamed.tmp"), "saved");
            File.Move(Path.Combine(folder, "renamed.tmp"), Path.Combine(folder, "renamed"));

            FolderSync.Flush(folder);

            if (!OperatingSystem.IsWindows())
                Assert.Contains("could not be opened", Assert.Throws<IOException>(() => FolderSync.Flush(Path.Combine(folder, "gone"))).Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
