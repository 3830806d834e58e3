using ImageMagick;
using Swishmark.Engine;
using Swishmark.Engine.Drawing;
using Swishmark.Match.Replays;

namespace Swishmark.Meta.Replays;

/// <summary>What making a clip came to: its file when one was written, and a line for the player.</summary>
public sealed record ClipResult(string? File, string Message, int Frames = 0, long Bytes = 0, int Width = 0, int Height = 0);

/// <summary>
/// A replay's clip to share: the last seconds before a basket (the latest one up to where the replay was
/// watched, else the first after), drawn from the replay played silently in a host of its own and written as an
/// animated GIF through ImageMagick (Magick.NET), small enough to post: under <see cref="MaxBytes"/>, drawn
/// smaller and with fewer colours until it is. It is kept as "sharedClip.gif" in the cache folder, beside the
/// shared picture, replacing the last one. Only a window can draw the frames.
/// </summary>
public static class ReplayClip
{
    public const string FileName = "sharedClip.gif";

    /// <summary>What a clip may weigh: what sharing services take without complaint.</summary>
    public const long MaxBytes = 4_000_000;

    /// <summary>Seconds of the clip before the basket, and after it (the swish and the crowd).</summary>
    public const double SecondsBefore = 4, SecondsAfter = 0.8;

    /// <summary>Seconds between two frames of the clip: 12.5 a second, as GIF delays count hundredths.</summary>
    public const double FrameSeconds = 0.08;

    /// <summary>The sizes tried, largest first, each the screen's shape.</summary>
    private static readonly (int Width, int Height, int Colours)[] Sizes = [(360, 640, 192), (288, 512, 128), (225, 400, 96)];

    public static string DefaultPath => Path.Combine(AppFolders.TemporaryCache, FileName);

    /// <param name="watchedAt">Where the replay was being watched, in seconds: the clip shows the latest basket up to there.</param>
    public static ClipResult Make(MatchReplay replay, double watchedAt, IScenePainter? painter, string? file = null)
    {
        if (painter is null) return new ClipResult(null, Content.GameTexts.T("replays.needsWindow"));
        if (!ReplayStages.CanPlay(replay)) return new ClipResult(null, Content.GameTexts.T("replays.noClip"));
        var baskets = BasketTimes(replay);
        if (baskets.Count == 0) return new ClipResult(null, Content.GameTexts.T("replays.noBasket"));
        var basket = baskets.LastOrDefault(t => t <= watchedAt + 1e-6, baskets[0]);
        var length = replay.Seconds;
        var from = Math.Max(0, basket - SecondsBefore);
        var to = Math.Min(length, basket + SecondsAfter);
        file ??= DefaultPath;
        foreach (var (width, height, colours) in Sizes)
        {
            var frames = Frames(replay, from, to, painter, width, height);
            if (frames.Count == 0) return new ClipResult(null, Content.GameTexts.T("replays.clipFailed"));
            var bytes = Encode(frames, width, height, colours);
            if (bytes.Length > MaxBytes) continue;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
                AtomicFile.WriteAllBytes(file, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Write("The clip could not be saved to " + file + " (" + e.Message + ")");
                return new ClipResult(null, Content.GameTexts.T("replays.clipFailed"));
            }
            var message = string.Format(System.Globalization.CultureInfo.InvariantCulture, Content.GameTexts.T("replays.clipMade"),
                (to - from).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), bytes.Length / 1024);
            return new ClipResult(file, message, frames.Count, bytes.Length, width, height);
        }
        return new ClipResult(null, Content.GameTexts.T("replays.clipTooLarge"));
    }

    /// <summary>When each basket came, in seconds of the recording: the replay played through once, silently.</summary>
    public static List<double> BasketTimes(MatchReplay replay)
    {
        var times = new List<double>();
        using var playback = new ReplayPlayback(replay);
        var seen = 0;
        while (!playback.IsDone)
        {
            playback.Advance(replay.Tape.SecondsOf(playback.Frame));
            if (playback.Match?.Journal is not { } journal) continue;
            var entries = journal.Entries;
            for (var i = Math.Min(seen, entries.Count); i < entries.Count; i++)
                if (IsBasket(entries[i].Event)) times.Add(playback.Position);
            seen = entries.Count;
        }
        return times;
    }

    /// <summary>A counted basket's line ("basket 7"), not the basket moving or a blocked one.</summary>
    private static bool IsBasket(string line) => line.Length > 7 && line.StartsWith("basket ", StringComparison.Ordinal) && char.IsAsciiDigit(line[7]);

    private static List<byte[]> Frames(MatchReplay replay, double from, double to, IScenePainter painter, int width, int height)
    {
        var frames = new List<byte[]>();
        using var playback = new ReplayPlayback(replay);
        for (var at = from; at <= to + 1e-9; at += FrameSeconds)
        {
            playback.JumpTo(at);
            if (painter.Paint(playback.Scene, width, height, (float)FrameSeconds) is not { } rgba) break;
            frames.Add(rgba);
        }
        return frames;
    }

    private static byte[] Encode(List<byte[]> frames, int width, int height, int colours)
    {
        using var images = new MagickImageCollection();
        var settings = new PixelReadSettings((uint)width, (uint)height, StorageType.Char, PixelMapping.RGBA);
        foreach (var rgba in frames)
        {
            var image = new MagickImage(rgba, settings);
            image.HasAlpha = false;
            image.AnimationDelay = (uint)Math.Round(FrameSeconds * 100);
            image.GifDisposeMethod = GifDisposeMethod.None;
            images.Add(image);
        }
        // The basket's moment stays up a little before the clip starts again.
        images[images.Count - 1].AnimationDelay = 120;
        images[0].AnimationIterations = 0;
        images.Quantize(new QuantizeSettings { Colors = (uint)colours, DitherMethod = DitherMethod.No });
        images.Optimize();
        return images.ToByteArray(MagickFormat.Gif);
    }
}
