using System.Buffers.Binary;
using System.Text;
using Swishmark.Content.Art;
using Swishmark.Engine.Gen;
using Swishmark.Shell;

namespace Swishmark.Tests.Content;

public sealed class AppIconTests
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G'];

    [Theory]
    [InlineData(16)]
    [InlineData(256)]
    public void The_icon_is_a_ball_on_a_tile_with_clear_corners(int size)
    {
        var icon = AppIconPainter.Paint(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        byte Alpha(int x, int y) => icon.Rgba[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0)); // rounded tile: the corner is see-through
        var centre = ((int)(size * 0.37f) * size + (int)(size * 0.45f)) * 4; // on the ball, between its seams
        var (r, g, b) = (icon.Rgba[centre], icon.Rgba[centre + 1], icon.Rgba[centre + 2]);
        Assert.True(r > 150 && r > g && g > b, $"the ball's orange should fill the middle, got {r},{g},{b}");
    }

    [Fact]
    public void The_ico_lists_each_size_with_its_png_where_the_directory_says()
    {
        int[] sizes = [16, 32, 256];
        var ico = IconFiles.Ico(sizes.Select(AppIconPainter.Paint).ToArray());
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (var i = 0; i < sizes.Length; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            Assert.Equal(sizes[i] == 256 ? 0 : sizes[i], entry[0]);
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.True(offset + length <= ico.Length);
            Assert.Equal(PngSignature, ico.AsSpan(offset, 4).ToArray());
        }
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([AppIconPainter.Paint(512)]));
    }

    [Fact]
    public void The_icns_chains_typed_png_entries_over_its_whole_length()
    {
        var icns = IconFiles.Icns([AppIconPainter.Paint(16), AppIconPainter.Paint(128)]);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        for (var at = 8; at < icns.Length;)
        {
            types.Add(Encoding.ASCII.GetString(icns, at, 4));
            Assert.Equal(PngSignature, icns.AsSpan(at + 8, 4).ToArray());
            at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
        }
        Assert.Equal(["icp4", "ic07"], types);
        Assert.Throws<ArgumentException>(() => IconFiles.Icns([AppIconPainter.Paint(48)]));
    }

    [Fact]
    public void The_release_build_gets_every_icon_file_it_packs()
    {
        var folder = Directory.CreateTempSubdirectory("swishmark-icons-").FullName;
        try
        {
            var names = AppIcons.WriteAll(folder).Select(Path.GetFileName).ToList();
            Assert.Contains("swishmark.ico", names);
            Assert.Contains("swishmark.icns", names);
            Assert.Contains("swishmark-256.png", names);
            Assert.All(names, n => Assert.True(new FileInfo(Path.Combine(folder, n!)).Length > 0));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
