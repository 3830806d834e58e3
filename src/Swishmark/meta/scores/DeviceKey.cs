using System.Security.Cryptography;
using Swishmark.Engine;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Meta.Scores;

/// <summary>
/// This device's identity as a player on the score boards: a key pair made on first use and kept in the data
/// folder (device-key.pem, readable by its owner only), never in the profile. Every result is signed with it,
/// and the boards know the player by the key's id; a copy of the data folder is the same player.
/// </summary>
public sealed class DeviceKey : IDisposable
{
    public const string FileName = "device-key.pem";

    private DeviceKey(ECDsa key) => Key = key;

    public ECDsa Key { get; }

    public string PlayerId => ScoreSigning.PlayerIdOf(Key);

    /// <summary>The id of the key kept in <paramref name="folder"/>, or null when there is none (nothing was ever signed there).</summary>
    public static string? ExistingPlayerId(string folder, Func<DateTime> utcNow)
    {
        if (!File.Exists(Path.Combine(folder, FileName))) return null;
        using var key = Open(folder, utcNow, create: false);
        return key?.PlayerId;
    }

    /// <summary>The folder's key, made and kept now if there is none. A damaged key file is kept aside and a new key made.</summary>
    public static DeviceKey OpenOrCreate(string folder, Func<DateTime> utcNow) => Open(folder, utcNow, create: true)!;

    private static DeviceKey? Open(string folder, Func<DateTime> utcNow, bool create)
    {
        var path = Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            var key = ECDsa.Create();
            try
            {
                key.ImportFromPem(File.ReadAllText(path));
                if (key.KeySize == 256) return new DeviceKey(key);
                throw new CryptographicException("the key is not a P-256 key");
            }
            catch (Exception e) when (e is CryptographicException or ArgumentException or IOException or UnauthorizedAccessException)
            {
                key.Dispose();
                Log.Write($"scores: the device key {path} cannot be used ({e.Message})");
                if (!create || !ScoreFiles.KeepAside(path, utcNow)) return null;
            }
        }
        if (!create) return null;
        var fresh = ScoreSigning.NewKey();
        Write(path, fresh.ExportPkcs8PrivateKeyPem());
        Log.Write("scores: made this device's key");
        return new DeviceKey(fresh);
    }

    // Readable by the player alone where the system has such permissions (the folder is the player's own on Windows).
    private static void Write(string path, string pem)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + AtomicFile.TemporarySuffix;
        // A leftover from a crash would keep its own permissions: the new key starts from no file at all.
        File.Delete(temporary);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(pem);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    public void Dispose() => Key.Dispose();
}
