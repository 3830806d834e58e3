using Swishmark.Profile;
using Swishmark.Screens.Gates;

namespace Swishmark.Tests.Profile;

/// <summary>The profile is process-wide state: tests that touch it run one at a time.</summary>
[CollectionDefinition("Profile", DisableParallelization = true)]
public sealed class ProfileCollection;

/// <summary>
/// Each test starts from a fresh profile and an empty data folder of its own, which is removed afterwards.
/// </summary>
[Collection("Profile")]
public abstract class ProfileTest : IDisposable
{
    protected readonly string DataFolder;

    protected ProfileTest()
    {
        DataFolder = Directory.CreateTempSubdirectory("swishmark-profile-").FullName;
        Ssystem.dir = DataFolder;
        ResetProfile();
        ResetSaveFileStore();
    }

    /// <summary>The real disk and clock, nothing remembered from an earlier load, no message waiting.</summary>
    protected static void ResetSaveFileStore()
    {
        Ssystem.Disk = new SaveFileDisk();
        Ssystem.UtcNow = () => DateTime.UtcNow;
        Ssystem.ForgetRunState();
        ProfileNotices.Clear();
    }

    protected string SavePath => DataFolder + "/basket.bbl";

    /// <summary>The fresh profile, and the version-gate pair the snapshot carries.</summary>
    protected static void ResetProfile()
    {
        PlayerStats.ResetToDefaults();
        ballHandling.newBall = false;
        ballHandling.savedBall = "";
    }

    /// <summary>Deciphers the save file as it is on disk.</summary>
    protected string SavedJson() => Ssystem.AESDecryption(File.ReadAllText(SavePath));

    /// <summary>Enciphers <paramref name="json"/> with the game's key and stores it as the save file.</summary>
    protected void WriteSaveFile(string json) => File.WriteAllText(SavePath, Ssystem.AESEncryption(json));

    public virtual void Dispose()
    {
        ResetProfile();
        ResetSaveFileStore();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
