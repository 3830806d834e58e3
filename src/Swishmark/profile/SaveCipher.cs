using System.Security.Cryptography;
using System.Text;

namespace Swishmark.Profile;

/// <summary>
/// The save file's outer layers: ASCII text, enciphered with AES-256 in CBC mode with PKCS#7 padding under a
/// fixed key and IV, written as Base64 without line breaks.
/// </summary>
internal sealed class SaveCipher(byte[] key, byte[] iv)
{
    public string Encrypt(string text)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.ASCII.GetBytes(text), iv, PaddingMode.PKCS7));
    }

    /// <summary>The deciphered text, or null when the input is not Base64 or does not decipher.</summary>
    public string? Decrypt(string base64)
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            return Encoding.ASCII.GetString(aes.DecryptCbc(Convert.FromBase64String(base64), iv, PaddingMode.PKCS7));
        }
        catch (FormatException)
        {
            return null;
        }
        catch (CryptographicException)
        {
            return null;
        }
    }
}
