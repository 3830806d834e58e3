using System.Text;
using Swishmark.Profile;

namespace Swishmark.Tests.Profile;

internal static class TestCiphers
{
    /// <summary>The save file's cipher with the game's IV but a key of its own, as another build might have.</summary>
    public static SaveCipher WithAnotherKey { get; } =
        new(Encoding.ASCII.GetBytes("a-different-key-for-the-save-32!"), SaveFileSettings.IV);
}
