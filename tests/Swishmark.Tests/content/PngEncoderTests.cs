using StbImageSharp;
using Swishmark.Engine.Gen;

namespace Swishmark.Tests.Content;

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(64, 17)]
    public void Decoding_the_file_gives_back_the_same_pixels(int width, int height)
    {
        var random = new SeededRandom((ulong)(width * 1000 + height));
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)random.NextInt(256);

        var decoded = ImageResult.FromMemory(PngEncoder.Encode(width, height, rgba), ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Data);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_screenshot_written_fast_or_small_decodes_to_the_same_pixels(bool fast)
    {
        const int width = 48, height = 30;
        var random = new SeededRandom(42);
        var rgb = new byte[width * height * 3];
        // Smooth rows with some noise, like a drawn frame.
        for (int i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i / 7 % 256 + random.NextInt(3));

        var decoded = ImageResult.FromMemory(PngEncoder.EncodeRgb(width, height, rgb, fast), ColorComponents.RedGreenBlue);

        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(rgb, decoded.Data);
    }

    [Fact]
    public void Every_chunk_carries_a_correct_checksum()
    {
        byte[] png = PngEncoder.Encode(5, 4, new byte[5 * 4 * 4]);
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        int at = 8;
        var types = new List<string>();
        while (at < png.Length)
        {
            int length = png[at] << 24 | png[at + 1] << 16 | png[at + 2] << 8 | png[at + 3];
            types.Add(System.Text.Encoding.ASCII.GetString(png, at + 4, 4));
            uint stored = (uint)(png[at + 8 + length] << 24 | png[at + 9 + length] << 16 | png[at + 10 + length] << 8 | png[at + 11 + length]);
            Assert.Equal(BitwiseCrc(png.AsSpan(at + 4, length + 4)), stored);
            at += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], types);
    }

    /// <summary>The PNG checksum computed bit by bit, independently of the encoder's table.</summary>
    private static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }

    [Fact]
    public void Mismatched_pixel_data_is_refused()
    {
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(4, 4, new byte[10]));
    }
}
