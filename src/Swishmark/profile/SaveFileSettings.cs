using System.Reflection;

namespace Swishmark.Profile;

/// <summary>
/// The save file's AES key and IV, fixed when the game is built (assembly metadata "SaveFileKey" and
/// "SaveFileIV"). A build with a missing or malformed value fails at first use with a clear message rather
/// than falling back to anything else: a profile written under some other key could never be read again by
/// a correct build. The values themselves never appear in a message or the log.
/// </summary>
internal static class SaveFileSettings
{
    public const int KeyLength = 32;
    public const int IVLength = 16;

    private static readonly Lazy<byte[]> key = new(() => Parse("SaveFileKey", BuildValue("SaveFileKey"), KeyLength));
    private static readonly Lazy<byte[]> iv = new(() => Parse("SaveFileIV", BuildValue("SaveFileIV"), IVLength));

    /// <summary>The 32 bytes of the AES-256 key.</summary>
    public static byte[] Key => key.Value;

    /// <summary>The 16 bytes of the CBC initialisation vector.</summary>
    public static byte[] IV => iv.Value;

    /// <summary>The setting's bytes: exactly <paramref name="length"/> ASCII characters, one byte each.</summary>
    internal static byte[] Parse(string name, string? value, int length)
    {
        if (value is null || value.Length != length || !value.All(char.IsAscii))
            throw new InvalidOperationException(
                $"This build's {name} setting is missing or malformed: it must be exactly {length} ASCII characters. " +
                $"Set it when building (-p:{name}=...) and keep it the same for every release, or saved profiles cannot be read.");
        return value.Select(c => (byte)c).ToArray();
    }

    private static string? BuildValue(string name) =>
        typeof(SaveFileSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == name)?.Value;
}
