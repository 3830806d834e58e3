using System.Buffers.Binary;
using System.IO.Compression;
using Swishmark.Platform.Drawing;

namespace Swishmark.Platform.Gen;

/// <summary>
/// Writes straight-alpha RGBA pixels as a PNG file (8-bit RGBA, one IDAT chunk) for the game's pictures, and
/// 24-bit RGB pixels (8-bit RGB) for screenshots and sharing.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Picture picture) => Encode(picture.Width, picture.Height, picture.Rgba);

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data must hold width x height x 4 bytes.", nameof(rgba));
        return Encode(width, height, rgba, channels: 4);
    }

    /// <summary>24-bit RGB pixels, row by row from the top, as an 8-bit RGB PNG (no alpha channel).</summary>
    public static byte[] EncodeRgb(int width, int height, ReadOnlySpan<byte> rgb)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgb.Length != width * height * 3) throw new ArgumentException("Pixel data must hold width x height x 3 bytes.", nameof(rgb));
        return Encode(width, height, rgb, channels: 3);
    }

    private static byte[] Encode(int width, int height, ReadOnlySpan<byte> pixels, int channels)
    {

        using var file = new MemoryStream();
        file.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = (byte)(channels == 4 ? 6 : 2);  // colour type: RGBA or RGB
        header[10] = 0; header[11] = 0; header[12] = 0; // deflate, adaptive filtering, no interlace
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", CompressRows(width, height, pixels, channels));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>Each row is stored with the "Sub" filter (difference from the pixel to the left), which suits smooth art.</summary>
    private static byte[] CompressRows(int width, int height, ReadOnlySpan<byte> pixels, int channels)
    {
        int stride = width * channels;
        var filtered = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            int src = y * stride, dst = y * (stride + 1);
            filtered[dst] = 1;
            for (int x = 0; x < stride; x++)
                filtered[dst + 1 + x] = (byte)(pixels[src + x] - (x >= channels ? pixels[src + x - channels] : 0));
        }
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(filtered);
        return packed.ToArray();
    }

    private static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        file.Write(typeBytes);
        file.Write(data);
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
