using System.Security;
using System.Text;
using Swishmark.Platform;

namespace Swishmark.Profile;

/// <summary>
/// Keeps the player profile in one encrypted file in the persistent data folder. Knows nothing of what the
/// profile's fields mean.
/// </summary>
public static class Ssystem
{
    /// <summary>The persistent data folder, read once; assignable so tests and tools can point it elsewhere.</summary>
    public static string dir = AppFolders.PersistentData;

    /// <summary>Appended to <see cref="dir"/> as it is: it brings its own separator.</summary>
    public static readonly string saveName = "/basket.bbl";

    private const string DecryptionFailed = "Error";

    private static string SavePath => dir + saveName;

    private static SaveCipher Cipher => new(SaveFileSettings.Key, SaveFileSettings.IV);

    /// <summary>
    /// Saves the live profile, replacing the whole file. A failed write is left to the caller; the file then
    /// still holds the previous save.
    /// </summary>
    public static void SV()
    {
        var base64 = AESEncryption(SaveFileJson.Write(new structure()));
        AtomicFile.WriteAllBytes(SavePath, Encoding.ASCII.GetBytes(base64));
    }

    /// <summary>
    /// The saved profile, or a snapshot of the live profile when nothing usable is stored. With no file it
    /// first writes one from the live profile. Never changes the live profile, and never rewrites or deletes a
    /// file it cannot read: the next save replaces it.
    /// </summary>
    public static structure LD()
    {
        var live = new structure();
        try
        {
            if (!File.Exists(SavePath))
            {
                SV();
                return live;
            }
            return SaveFileJson.Read(AESDecryption(File.ReadAllText(SavePath))) ?? live;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException
                                      or NotSupportedException or ArgumentException)
        {
            return live;
        }
    }

    /// <summary>The Base64 text of the enciphered JSON text.</summary>
    public static string AESEncryption(string inputData) => Cipher.Encrypt(inputData);

    /// <summary>The deciphered text, or "Error" when the input is not Base64 or does not decipher.</summary>
    public static string AESDecryption(string inputData) => Cipher.Decrypt(inputData) ?? DecryptionFailed;
}
