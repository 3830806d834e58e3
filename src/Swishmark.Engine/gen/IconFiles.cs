using System.Buffers.Binary;
using System.Text;
using Swishmark.Engine.Drawing;

namespace Swishmark.Engine.Gen;

/// <summary>
/// The icon containers desktops ask for, built from PNG pictures: Windows' .ico (PNG-compressed entries,
/// read by every Windows since Vista) and macOS' .icns (PNG entries of the types for 16 to 1024 pixels).
/// </summary>
public static class IconFiles
{
    /// <summary>An .ico holding each picture as a PNG entry; pictures must be square and at most 256 pixels.</summary>
    public static byte[] Ico(IReadOnlyList<Picture> pictures)
    {
        if (pictures.Count == 0) throw new ArgumentException("An icon needs at least one picture.", nameof(pictures));
        var pngs = pictures.Select(p =>
        {
            if (p.Width != p.Height || p.Width > 256) throw new ArgumentException($"An .ico entry must be square and at most 256 pixels; \"{p.Name}\" is {p.Width}x{p.Height}.");
            return PngEncoder.Encode(p);
        }).ToArray();

        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)pngs.Length);
        file.Write(header);

        int offset = 6 + 16 * pngs.Length;
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < pngs.Length; i++)
        {
            entry.Clear();
            int size = pictures[i].Width;
            entry[0] = (byte)(size == 256 ? 0 : size); // 0 means 256
            entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], pngs[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            file.Write(entry);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) file.Write(png);
        return file.ToArray();
    }

    /// <summary>The .icns entry type of each size it can carry as PNG.</summary>
    private static readonly Dictionary<int, string> IcnsTypes = new()
    {
        [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10",
    };

    /// <summary>An .icns holding each picture as a PNG entry; sizes must be 16, 32, 64, 128, 256, 512 or 1024.</summary>
    public static byte[] Icns(IReadOnlyList<Picture> pictures)
    {
        if (pictures.Count == 0) throw new ArgumentException("An icon needs at least one picture.", nameof(pictures));
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var picture in pictures)
        {
            if (picture.Width != picture.Height || !IcnsTypes.TryGetValue(picture.Width, out var type))
                throw new ArgumentException($"An .icns entry must be square and 16 to 1024 pixels in powers of two; \"{picture.Name}\" is {picture.Width}x{picture.Height}.");
            var png = PngEncoder.Encode(picture);
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], png.Length + 8);
            body.Write(head);
            body.Write(png);
        }
        using var file = new MemoryStream();
        Encoding.ASCII.GetBytes("icns", head);
        BinaryPrimitives.WriteInt32BigEndian(head[4..], (int)body.Length + 8);
        file.Write(head);
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }
}
