using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Swishmark.Engine.Gen;

namespace Swishmark.Engine.Drawing;

/// <summary>
/// One stored picture: a PNG of its pixels with a text chunk that names the picture and the key it was stored
/// under, its size and a digest of its pixels. Reading checks all of them, so a file from another key, a cut-off
/// or scribbled file, or one whose pixels decode to anything but what was stored, reads as no picture at all.
/// </summary>
public static class PictureFile
{
    private const string Keyword = "picture";
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The file's bytes for <paramref name="picture"/> stored under <paramref name="key"/>.</summary>
    public static byte[] Encode(Picture picture, string key)
    {
        var png = PngEncoder.Encode(picture.Width, picture.Height, picture.Rgba, fast: true);
        var chunk = TextChunk(Describe(key, picture.Name, picture.Width, picture.Height, Digest(picture.Rgba)));
        // The text goes straight after the header chunk (8 bytes of signature, 25 of header).
        const int afterHeader = 8 + 25;
        var file = new byte[png.Length + chunk.Length];
        png.AsSpan(0, afterHeader).CopyTo(file);
        chunk.CopyTo(file, afterHeader);
        png.AsSpan(afterHeader).CopyTo(file.AsSpan(afterHeader + chunk.Length));
        return file;
    }

    /// <summary>The picture in <paramref name="file"/>, or null when it is not one stored under <paramref name="key"/>, whole and unchanged.</summary>
    public static Picture? TryDecode(ReadOnlySpan<byte> file, string key)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) return null;
        if (ReadDescription(file) is not { } text) return null;
        var fields = text.Split('\n');
        if (fields.Length != 5 || fields[0] != key) return null;
        if (!int.TryParse(fields[2], out var width) || !int.TryParse(fields[3], out var height) || width <= 0 || height <= 0) return null;
        StbImageSharp.ImageResult image;
        try
        {
            image = StbImageSharp.ImageResult.FromMemory(file.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception)
        {
            // The reader throws whatever it meets in a damaged file: any failure means no picture.
            return null;
        }
        if (image.Width != width || image.Height != height || image.Data.Length != width * height * 4) return null;
        if (Digest(image.Data) != fields[4]) return null;
        return new Picture(fields[1], width, height, image.Data);
    }

    private static string Describe(string key, string name, int width, int height, string digest) =>
        string.Join('\n', key, name, width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            height.ToString(System.Globalization.CultureInfo.InvariantCulture), digest);

    private static string Digest(ReadOnlySpan<byte> rgba) => Convert.ToHexString(SHA256.HashData(rgba));

    private static byte[] TextChunk(string text)
    {
        var data = Encoding.UTF8.GetBytes(Keyword + "\0" + text);
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        "tEXt"u8.CopyTo(chunk.AsSpan(4));
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc32(chunk.AsSpan(4, 4 + data.Length)));
        return chunk;
    }

    /// <summary>The text of the first chunk, when it is ours and its checksum holds.</summary>
    private static string? ReadDescription(ReadOnlySpan<byte> file)
    {
        // Signature, then the header chunk (4 + 4 + 13 + 4 bytes), then ours.
        const int at = 8 + 25;
        if (file.Length < at + 12) return null;
        var length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
        if (length < 0 || length > 4096 || file.Length < at + 12 + length) return null;
        if (!file.Slice(at + 4, 4).SequenceEqual("tEXt"u8)) return null;
        var body = file.Slice(at + 4, 4 + length);
        if (Crc32(body) != BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + length)..])) return null;
        var text = Encoding.UTF8.GetString(file.Slice(at + 8, length));
        var prefix = Keyword + "\0";
        return text.StartsWith(prefix, StringComparison.Ordinal) ? text[prefix.Length..] : null;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The PNG chunk checksum (the same CRC-32 as zip's).</summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
