using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Swishmark.Content;
using Swishmark.Content.Build;
using Swishmark.Engine;
using Swishmark.Engine.Input;

namespace Swishmark.Match.Replays;

/// <summary>Why a replay cannot be played: its bytes are no replay (or not all of one), or this build cannot judge it.</summary>
public enum ReplayProblem
{
    None,
    /// <summary>Cut short, damaged, forged, unreadable: it proves nothing.</summary>
    Damaged,
    /// <summary>Sound as far as it can be read, but recorded by another build or of a kind or format this build does not play.</summary>
    NotThisBuilds,
}

/// <summary>A replay read from its bytes, or why it cannot be played, as one sentence.</summary>
public sealed record ReplayRead(MatchReplay? Replay, string? Problem, ReplayProblem Kind = ReplayProblem.None)
{
    public bool IsPlayable => Replay is not null;
}

/// <summary>
/// The replay file (".swreplay"): a small header in the clear, then the match compressed, then a checksum.
/// <code>
/// "SWRP"                 4 bytes
/// format                 u16, 1
/// kind                   u8: 1 a single-player match, 2 one side of an online match
/// build                  u8 length, UTF-8: the build that recorded it (version + assembly id)
/// body length            u32
/// body                   Brotli: the choices, the seed, the clock at each step of the scene's build, the
///                        summary, the kind's extra, the tape
/// SHA-256                32 bytes, of everything before it
/// </code>
/// Numbers are little-endian. A file comes from outside (players send theirs to the score server), so it is
/// read as such: its size and its body's size are bounded, the checksum is checked before anything is
/// trusted, and every value is held to its range; anything else is refused with a sentence, never an error.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".swreplay";

    /// <summary>The largest replay file read or written: a long window match is some tens of kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The largest body once uncompressed: a full tape with every event it may hold.</summary>
    public const int MaxBodyBytes = 8 * 1024 * 1024;

    public const ushort Format = 1;

    private static ReadOnlySpan<byte> Magic => "SWRP"u8;
    private const int ChecksumBytes = 32;
    private const int MaxBuildBytes = 100;
    private const int MaxExtraBytes = 64 * 1024;

    /// <summary>The most build steps a match scene's clocks are kept for (it has a handful).</summary>
    public const int MaxBuildSteps = 64;

    private const int ClockBytes = 8 + 8 + 8 + 4 + 4 + 4;

    /// <summary>The replay's bytes; null when they would be larger than <see cref="MaxFileBytes"/>.</summary>
    public static byte[]? Write(MatchReplay replay)
    {
        var body = new MemoryStream();
        using (var brotli = new BrotliStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(brotli, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)replay.Mode);
            w.Write((byte)replay.Court);
            w.Write((byte)replay.Skin);
            w.Write((byte)replay.Ball);
            w.Write((byte)((replay.CameraShake ? 1 : 0) | (replay.BasketGoingUp ? 2 : 0)));
            w.Write(replay.Seed);
            w.Write((byte)replay.BuildClocks.Count);
            foreach (var clock in replay.BuildClocks)
            {
                w.Write(clock.Time);
                w.Write(clock.UnscaledTime);
                w.Write(clock.FrameCount);
                w.Write(clock.TimeScale);
                w.Write(clock.DeltaTime);
                w.Write(clock.UnscaledDeltaTime);
            }
            var s = replay.Summary;
            w.Write(s.Score);
            w.Write(s.Fame);
            w.Write(s.Coins);
            w.Write(s.Trophies);
            w.Write((byte)((s.Ended ? 1 : 0) | (s.Won ? 2 : 0)));
            w.Write(s.PlayedSeconds);
            w.Write(s.PlayedAt.ToUnixTimeMilliseconds());
            w.Write(replay.Extra.Length);
            w.Write(replay.Extra);
            w.Flush();
            replay.Tape.WriteTo(brotli);
        }
        var build = Encoding.UTF8.GetBytes(replay.Build);
        if (build.Length > MaxBuildBytes || replay.BuildClocks.Count is 0 or > MaxBuildSteps) return null;
        var file = new MemoryStream();
        file.Write(Magic);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(number, Format);
        file.Write(number[..2]);
        file.WriteByte((byte)replay.Kind);
        file.WriteByte((byte)build.Length);
        file.Write(build);
        BinaryPrimitives.WriteUInt32LittleEndian(number, (uint)body.Length);
        file.Write(number);
        body.Position = 0;
        body.CopyTo(file);
        var bytes = file.ToArray();
        if (bytes.Length + ChecksumBytes > MaxFileBytes) return null;
        return [.. bytes, .. SHA256.HashData(bytes)];
    }

    /// <summary>Reads a replay file; a missing, unreadable or oversized file is a problem like a damaged one.</summary>
    public static ReplayRead Read(string path, bool anyBuild = false)
    {
        try
        {
            using var stream = File.OpenRead(path);
            if (stream.Length > MaxFileBytes) return Refused($"it is larger than a replay can be ({MaxFileBytes / 1024} KB)");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return Read(bytes, anyBuild);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new ReplayRead(null, $"The replay {path} cannot be read: {e.Message}", ReplayProblem.Damaged);
        }
    }

    /// <summary>Reads a replay from its bytes, checking everything (see the class).</summary>
    public static ReplayRead Read(ReadOnlySpan<byte> bytes) => Read(bytes, anyBuild: false);

    /// <summary>
    /// Reads a replay from its bytes, checking everything (see the class); with <paramref name="anyBuild"/>, one
    /// recorded by another build is read too, for what it says of its match (it cannot be played: its
    /// <see cref="MatchReplay.Build"/> is not this one's).
    /// </summary>
    public static ReplayRead Read(ReadOnlySpan<byte> bytes, bool anyBuild)
    {
        if (bytes.Length > MaxFileBytes) return Refused($"it is larger than a replay can be ({MaxFileBytes / 1024} KB)");
        if (bytes.Length < 4 || !bytes[..4].SequenceEqual(Magic)) return Refused("it is not a replay file");
        if (bytes.Length < 8) return Refused("it is cut short");
        var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (format != Format) return Refused($"it is a replay of format {format}, and this build reads format {Format}", ReplayProblem.NotThisBuilds);
        var kind = bytes[6];
        var buildLength = bytes[7];
        var bodyAt = 8 + buildLength + 4;
        if (bytes.Length < bodyAt) return Refused("it is cut short");
        var bodyLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(bodyAt - 4)..]);
        if ((long)bodyAt + bodyLength + ChecksumBytes > bytes.Length) return Refused("it is cut short");
        var end = bodyAt + (int)bodyLength;
        if (end + ChecksumBytes != bytes.Length) return Refused("bytes follow its checksum");
        if (!SHA256.HashData(bytes[..end]).AsSpan().SequenceEqual(bytes[end..])) return Refused("it is damaged: its checksum does not match");
        string build;
        try
        {
            build = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.Slice(8, buildLength));
        }
        catch (DecoderFallbackException)
        {
            return Refused("its build is not text");
        }
        if (build != GameVersion.BuildKey && !anyBuild)
            return Refused($"it was recorded by another build of the game ({Describe(build)}; this is {Describe(GameVersion.BuildKey)})",
                ReplayProblem.NotThisBuilds);
        if (!Enum.IsDefined((ReplayKind)kind)) return Refused($"it holds a kind of match this build cannot play ({kind})", ReplayProblem.NotThisBuilds);
        var body = Inflate(bytes[bodyAt..end]);
        if (body is null) return Refused("its body is damaged or larger than a replay's can be");
        return ReadBody((ReplayKind)kind, build, body);
    }

    private static ReplayRead ReadBody(ReplayKind kind, string build, byte[] body)
    {
        const int fixedBytes = 5 + 4 + 1 + 16 + 1 + 8 + 8 + 4;
        if (body.Length < fixedBytes) return Refused("its body is cut short");
        var r = new SpanReader(body);
        int mode = r.Byte(), court = r.Byte(), skin = r.Byte(), ball = r.Byte(), flags = r.Byte();
        var seed = r.Int();
        var steps = r.Byte();
        if (steps is 0 or > MaxBuildSteps) return Refused("it does not say how its match scene was built");
        if (r.Left < fixedBytes - 10 + steps * ClockBytes) return Refused("its body is cut short");
        var clocks = new GameClock.State[steps];
        for (var i = 0; i < steps; i++)
        {
            var clock = new GameClock.State(r.Double(), r.Double(), r.Long(), r.Float(), r.Float(), r.Float());
            if (!(clock.Time >= 0 && clock.Time < 1e9 && clock.UnscaledTime >= 0 && clock.UnscaledTime < 1e9 && clock.FrameCount >= 0
                  && clock.FrameCount < 1L << 40 && clock.TimeScale >= 0 && clock.TimeScale <= 100
                  && clock.DeltaTime >= 0 && clock.DeltaTime <= 100 && clock.UnscaledDeltaTime >= 0 && clock.UnscaledDeltaTime <= InputTape.MaxFrameSeconds
                  && (i == 0 || (clock.Time >= clocks[i - 1].Time && clock.FrameCount >= clocks[i - 1].FrameCount))))
                return Refused("the clock it starts on is not one a game can have");
            clocks[i] = clock;
        }
        var score = r.Int();
        var fame = r.Int();
        var coins = r.Int();
        var trophies = r.Int();
        var ends = r.Byte();
        var played = r.Double();
        var at = r.Long();
        var extraLength = r.Int();
        if (mode >= (kind == ReplayKind.Online ? Catalog.OnlineModes.Count : Catalog.Modes.Count) || court >= Catalog.Courts.Count || skin >= Catalog.Skins.Count || ball >= Catalog.FlexibleBalls.Count || flags > 3)
            return Refused("its match choices are not ones this build has");
        // A loss may cost coins; nothing a match pays is anywhere near a billion.
        if (score < 0 || Math.Abs((long)fame) > 1_000_000_000 || Math.Abs((long)coins) > 1_000_000_000 || Math.Abs((long)trophies) > 1_000_000_000 || ends > 3 || !(played >= 0 && played < 1e6)
            || at < 0 || at > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds())
            return Refused("its summary holds values no match has");
        if (extraLength < 0 || extraLength > MaxExtraBytes || r.Left < extraLength) return Refused("its body is cut short");
        var extra = r.Bytes(extraLength);
        var tape = InputTape.Read(body.AsSpan(r.At), out var problem);
        if (tape is null) return Refused("its input " + problem);
        var summary = new ReplaySummary(score, fame, coins, trophies, (ends & 1) != 0, (ends & 2) != 0, played,
            DateTimeOffset.FromUnixTimeMilliseconds(at));
        return new ReplayRead(new MatchReplay(kind, build, mode, court, skin, ball, (flags & 1) != 0, (flags & 2) != 0, seed, clocks, summary, tape, extra), null);
    }

    /// <summary>The body uncompressed, at most <see cref="MaxBodyBytes"/>; null when it is no Brotli stream or larger.</summary>
    private static byte[]? Inflate(ReadOnlySpan<byte> compressed)
    {
        try
        {
            using var input = new MemoryStream(compressed.ToArray());
            using var brotli = new BrotliStream(input, CompressionMode.Decompress);
            var output = new MemoryStream();
            var buffer = new byte[64 * 1024];
            int read;
            while ((read = brotli.Read(buffer)) > 0)
            {
                if (output.Length + read > MaxBodyBytes) return null;
                output.Write(buffer, 0, read);
            }
            return output.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            // The decoder says "invalid data" one way or the other.
            return null;
        }
    }

    /// <summary>Whether this build can play <paramref name="replay"/> (it recorded it).</summary>
    public static bool IsThisBuilds(MatchReplay replay) => replay.Build == GameVersion.BuildKey;

    /// <summary>A build key as a player reads it: the version, and the start of the assembly's id.</summary>
    public static string Describe(string build)
    {
        var plus = build.IndexOf('+');
        return plus < 0 ? build : $"{build[..plus]} {build[(plus + 1)..Math.Min(build.Length, plus + 9)]}";
    }

    private static ReplayRead Refused(string why, ReplayProblem kind = ReplayProblem.Damaged) =>
        new(null, "The replay cannot be played: " + why + ".", kind);

    /// <summary>Reads little-endian numbers from a body whose length was checked first.</summary>
    private ref struct SpanReader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> bytes = bytes;
        public int At { get; private set; }
        public readonly int Left => bytes.Length - At;

        public byte Byte() => bytes[At++];

        public int Int()
        {
            var v = BinaryPrimitives.ReadInt32LittleEndian(bytes[At..]);
            At += 4;
            return v;
        }

        public long Long()
        {
            var v = BinaryPrimitives.ReadInt64LittleEndian(bytes[At..]);
            At += 8;
            return v;
        }

        public float Float()
        {
            var v = BinaryPrimitives.ReadSingleLittleEndian(bytes[At..]);
            At += 4;
            return v;
        }

        public double Double()
        {
            var v = BinaryPrimitives.ReadDoubleLittleEndian(bytes[At..]);
            At += 8;
            return v;
        }

        public byte[] Bytes(int count)
        {
            var v = bytes.Slice(At, count).ToArray();
            At += count;
            return v;
        }
    }
}
