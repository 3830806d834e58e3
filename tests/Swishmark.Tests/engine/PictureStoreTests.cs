using Swishmark.Content.Art;
using Swishmark.Engine;
using Swishmark.Engine.Drawing;

namespace Swishmark.Tests.Engine;

public sealed class PictureStoreTests : IDisposable
{
    private const string Key = "1.2.3+build-a";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "swishmark-picture-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private sealed class CountingPainter(Func<Picture> paint)
    {
        public int Paints { get; private set; }

        public Picture Paint()
        {
            Paints++;
            return paint();
        }
    }

    private static CountingPainter Coin() => new(BadgePainter.Coin);

    private PictureStore Store(string key = Key) => PictureStore.Open(folder, key) ?? throw new InvalidOperationException("the store did not open");

    [Fact]
    public void A_second_run_reads_the_stored_pictures_with_the_same_pixels_instead_of_painting_them()
    {
        var firstRun = Coin();
        var painted = Store().GetOrPaint("coin", firstRun.Paint);
        Assert.True(File.Exists(Path.Combine(folder, "coin.png")));

        var secondRun = Coin();
        var read = Store().GetOrPaint("coin", secondRun.Paint);

        Assert.Equal((1, 0), (firstRun.Paints, secondRun.Paints));
        Assert.Equal((painted.Name, painted.Width, painted.Height), (read.Name, read.Width, read.Height));
        Assert.Equal(painted.Rgba, read.Rgba);
        // No temporary file is left beside the entries.
        Assert.Equal(["coin.png"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_court_with_soft_edges_and_clear_pixels_comes_back_pixel_for_pixel()
    {
        using var canvas = GymCourt.Paint();
        var court = canvas.ToPicture("court-gym");
        Store().GetOrPaint("court-gym", () => court);
        var read = Store().TryRead("court-gym");
        Assert.NotNull(read);
        Assert.Equal(court.Rgba, read.Rgba);
    }

    public static TheoryData<string> Damages => ["truncated", "empty", "garbage", "not ours", "other key", "other size", "pixels changed"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_painted_again_and_written_over(string damage)
    {
        var fresh = Coin().Paint();
        Store().GetOrPaint("coin", Coin().Paint);
        var file = Path.Combine(folder, "coin.png");
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, Damage(damage, bytes));

        var painter = Coin();
        var picture = Store().GetOrPaint("coin", painter.Paint);

        Assert.Equal(1, painter.Paints);
        Assert.Equal(fresh.Rgba, picture.Rgba);
        // Rewritten: the next run reads it again, whole.
        var next = Coin();
        Assert.Equal(fresh.Rgba, Store().GetOrPaint("coin", next.Paint).Rgba);
        Assert.Equal(0, next.Paints);
    }

    private static byte[] Damage(string damage, byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        switch (damage)
        {
            case "truncated": return copy[..(copy.Length * 2 / 3)];
            case "empty": return [];
            case "garbage":
                new Random(7).NextBytes(copy.AsSpan(8));
                return copy;
            case "not ours":
                // A whole PNG of the same picture, but not written by the store (no description).
                return Swishmark.Engine.Gen.PngEncoder.Encode(BadgePainter.Coin());
            case "other key":
                return PictureFile.Encode(BadgePainter.Coin(), "0.9.0+build-z");
            case "other size":
                // The header's width, one more than stored.
                copy[19]++;
                return copy;
            case "pixels changed":
            {
                // A byte in the middle of the compressed pixels.
                var data = copy.AsSpan().IndexOf("IDAT"u8);
                var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(copy.AsSpan(data - 4));
                copy[data + 4 + length / 2] ^= 0x5A;
                return copy;
            }
            default: throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    [Fact]
    public void A_picture_stored_under_another_key_is_painted_again_for_this_one()
    {
        Store("1.0.0+old").GetOrPaint("coin", Coin().Paint);
        var painter = Coin();
        Store("1.0.1+new").GetOrPaint("coin", painter.Paint);
        Assert.Equal(1, painter.Paints);
        Assert.NotNull(Store("1.0.1+new").TryRead("coin"));
        Assert.Null(Store("1.0.0+old").TryRead("coin"));
    }

    [Fact]
    public void Copies_of_the_game_painting_the_same_picture_at_once_leave_one_whole_entry()
    {
        var fresh = Coin().Paint();
        Parallel.For(0, 8, _ => Store().GetOrPaint("coin", Coin().Paint));
        Assert.Equal(["coin.png"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal(fresh.Rgba, Store().TryRead("coin")?.Rgba);
    }

    [Fact]
    public void A_missing_cache_folder_is_made()
    {
        var nested = Path.Combine(folder, "not", "yet");
        var store = PictureStore.Open(nested, Key);
        Assert.NotNull(store);
        store.GetOrPaint("coin", Coin().Paint);
        Assert.True(File.Exists(Path.Combine(nested, "coin.png")));
    }

    public static TheoryData<string> UnusableFolders => ["a file in the way", "a folder nothing can be made in"];

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_cache_folder_means_painting_as_without_a_cache_with_one_log_line(string kind)
    {
        Directory.CreateDirectory(folder);
        string cache;
        if (kind == "a file in the way")
        {
            var file = Path.Combine(folder, "cache");
            File.WriteAllText(file, "not a folder");
            cache = Path.Combine(file, "art");
        }
        else
        {
            // Not even the superuser may make a folder here.
            cache = "/proc/self/swishmark-art-" + Guid.NewGuid().ToString("N");
        }
        Log.Clear();
        Assert.Null(PictureStore.Open(cache, Key));
        var line = Assert.Single(Log.Recent, l => l.Contains(cache, StringComparison.Ordinal));
        Assert.Contains("painted", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_cache_folder_that_goes_away_after_it_was_opened_only_means_painting()
    {
        var store = Store();
        Directory.Delete(folder, true);
        // Where the folder was, a file: nothing can be read or written there now.
        File.WriteAllText(folder, "in the way");
        try
        {
            var painter = Coin();
            Assert.Equal(Coin().Paint().Rgba, store.GetOrPaint("coin", painter.Paint).Rgba);
            Assert.Equal(Coin().Paint().Rgba, store.GetOrPaint("coin", painter.Paint).Rgba);
            Assert.Equal(2, painter.Paints);
        }
        finally
        {
            File.Delete(folder);
        }
    }
}
