using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Swishmark.Engine.Input;

/// <summary>
/// What a stretch of frames was given: each frame's time, as the host began it, and the events every device
/// applied at its start, in their order. Played into a host from the same starting state, the frames run as
/// they ran, since a frame's work depends on nothing else from outside. It stops taking frames at
/// <see cref="MaxFrames"/> or <see cref="MaxEvents"/> (<see cref="IsFull"/>), keeping what it has.
/// </summary>
public sealed class InputTape
{
    /// <summary>An hour of frames at the window's usual 60 a second, or five and a half of a simulation's.</summary>
    public const int MaxFrames = 216_000;

    public const int MaxEvents = 500_000;

    /// <summary>The longest a frame may be: far beyond what a window gives one (it holds frames to a tenth of a second).</summary>
    public const float MaxFrameSeconds = 1f;

    private readonly List<float> seconds;
    private readonly List<int> firstEvent;
    private readonly List<InputEvent> events;

    /// <param name="expectedFrames">Room made at once, so recording a match of about that length makes no garbage per frame.</param>
    public InputTape(int expectedFrames = 0)
    {
        seconds = new List<float>(expectedFrames);
        firstEvent = new List<int>(expectedFrames);
        events = new List<InputEvent>(expectedFrames / 4);
    }

    public int FrameCount => seconds.Count;
    public int EventCount => events.Count;

    /// <summary>Whether a limit was reached: frames after that were not taken.</summary>
    public bool IsFull { get; private set; }

    /// <summary>The time of all frames together, added as the clock adds them.</summary>
    public double TotalSeconds
    {
        get
        {
            var total = 0.0;
            foreach (var s in seconds) total += s;
            return total;
        }
    }

    public float SecondsOf(int frame) => seconds[frame];

    public ReadOnlySpan<InputEvent> EventsOf(int frame)
    {
        var start = firstEvent[frame];
        var end = frame + 1 < firstEvent.Count ? firstEvent[frame + 1] : events.Count;
        return CollectionsMarshal.AsSpan(events)[start..end];
    }

    /// <summary>A new frame of <paramref name="frameSeconds"/>; false once the tape is full.</summary>
    public bool BeginFrame(float frameSeconds)
    {
        if (IsFull) return false;
        if (seconds.Count == MaxFrames || !(frameSeconds >= 0 && frameSeconds <= MaxFrameSeconds))
        {
            IsFull = true;
            return false;
        }
        seconds.Add(frameSeconds);
        firstEvent.Add(events.Count);
        return true;
    }

    /// <summary>An event of the frame begun last; none is taken before the first frame or once the tape is full.</summary>
    public void Add(in InputEvent e)
    {
        if (IsFull || seconds.Count == 0) return;
        if (events.Count == MaxEvents || !e.IsValid)
        {
            // A frame missing an event would not run as it ran: it goes, and the tape ends before it.
            DropFrom(seconds.Count - 1);
            IsFull = true;
            return;
        }
        events.Add(e);
    }

    /// <summary>Forgets frame <paramref name="frame"/> and every one after it.</summary>
    public void DropFrom(int frame)
    {
        if (frame < 0 || frame >= seconds.Count) return;
        events.RemoveRange(firstEvent[frame], events.Count - firstEvent[frame]);
        seconds.RemoveRange(frame, seconds.Count - frame);
        firstEvent.RemoveRange(frame, firstEvent.Count - frame);
    }

    /// <summary>A copy of the first <paramref name="frames"/> frames.</summary>
    public InputTape Copy(int frames)
    {
        frames = Math.Clamp(frames, 0, FrameCount);
        var copy = new InputTape(frames);
        for (var f = 0; f < frames; f++)
        {
            copy.seconds.Add(seconds[f]);
            copy.firstEvent.Add(copy.events.Count);
            foreach (var e in EventsOf(f)) copy.events.Add(e);
        }
        return copy;
    }

    // ---- its bytes ----

    private const int EventBytes = 11;

    /// <summary>
    /// The tape as bytes: the frame and event counts, then per frame a byte that says whether its time differs
    /// from the frame before (its float follows when it does) and how many events it has (up to 126; 127: a
    /// count follows), then its events (device, kind, code, x, y). All numbers little-endian.
    /// </summary>
    public void WriteTo(Stream stream)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write7BitEncodedInt(FrameCount);
        w.Write7BitEncodedInt(EventCount);
        var previous = float.NaN;
        for (var f = 0; f < FrameCount; f++)
        {
            var s = seconds[f];
            var own = EventsOf(f);
            var sameTime = BitConverter.SingleToInt32Bits(s) == BitConverter.SingleToInt32Bits(previous);
            var count = own.Length;
            w.Write((byte)((sameTime ? 0 : 1) | (Math.Min(count, 127) << 1)));
            if (count >= 127) w.Write7BitEncodedInt(count);
            if (!sameTime) w.Write(s);
            previous = s;
            foreach (var e in own)
            {
                w.Write((byte)e.Device);
                w.Write(e.Kind);
                w.Write(e.Code);
                w.Write(e.Value.X);
                w.Write(e.Value.Y);
            }
        }
    }

    /// <summary>
    /// Reads a tape written by <see cref="WriteTo"/> from exactly <paramref name="bytes"/>. Every count and value is
    /// checked against the tape's limits and every event against what this build's devices can apply; anything
    /// else, or bytes left over, is refused with a sentence saying what is wrong.
    /// </summary>
    public static InputTape? Read(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        var at = 0;
        if (!TryCount(bytes, ref at, MaxFrames, out var frames) || !TryCount(bytes, ref at, MaxEvents, out var total))
        {
            problem = "its frame or event count is beyond a replay's limits";
            return null;
        }
        var tape = new InputTape(frames);
        var previous = float.NaN;
        for (var f = 0; f < frames; f++)
        {
            if (at >= bytes.Length) return Short(out problem);
            var head = bytes[at++];
            var count = head >> 1;
            if (count == 127 && !TryCount(bytes, ref at, MaxEvents, out count)) return Short(out problem);
            var s = previous;
            if ((head & 1) != 0)
            {
                if (at + 4 > bytes.Length) return Short(out problem);
                s = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
                at += 4;
            }
            if (!(s >= 0 && s <= MaxFrameSeconds))
            {
                problem = $"frame {f} lasts {s} seconds, outside 0 to {MaxFrameSeconds}";
                return null;
            }
            previous = s;
            if (tape.events.Count + count > total) return Mismatch(out problem);
            if ((long)at + (long)count * EventBytes > bytes.Length) return Short(out problem);
            tape.seconds.Add(s);
            tape.firstEvent.Add(tape.events.Count);
            for (var i = 0; i < count; i++, at += EventBytes)
            {
                var e = new InputEvent((InputDevice)bytes[at], bytes[at + 1], bytes[at + 2],
                    new Vector2(BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 3)..]), BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 7)..])));
                if (!e.IsValid)
                {
                    problem = $"frame {f} holds an event no device of this build has ({e.Device} {e.Kind} {e.Code})";
                    return null;
                }
                tape.events.Add(e);
            }
        }
        if (tape.events.Count != total) return Mismatch(out problem);
        if (at != bytes.Length)
        {
            problem = "bytes follow its last frame";
            return null;
        }
        return tape;
    }

    private static InputTape? Short(out string problem)
    {
        problem = "its frames stop short";
        return null;
    }

    private static InputTape? Mismatch(out string problem)
    {
        problem = "its events do not add up to its count";
        return null;
    }

    /// <summary>A 7-bit encoded count of at most <paramref name="max"/>.</summary>
    private static bool TryCount(ReadOnlySpan<byte> bytes, ref int at, int max, out int value)
    {
        value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (at >= bytes.Length) return false;
            var b = bytes[at++];
            value |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value >= 0 && value <= max;
        }
        return false;
    }
}

/// <summary>
/// Where the devices report what they apply while a recording is on: the one way into a replay's input. The host
/// begins each frame here with its time, then every device reports its events of the frame in the order it applies
/// them (<see cref="Record"/>); a device that joins reports the same way.
/// </summary>
public sealed class InputRecorder
{
    /// <summary>The tape being recorded into, or null.</summary>
    public InputTape? Tape { get; private set; }

    public bool IsRecording => Tape is not null;

    /// <summary>Records the frames from the next one on into <paramref name="tape"/>.</summary>
    public void Start(InputTape tape) => Tape = tape;

    /// <summary>Stops recording; the tape keeps the frames it has.</summary>
    public InputTape? Stop()
    {
        var tape = Tape;
        Tape = null;
        return tape;
    }

    /// <summary>A frame begins, of <paramref name="frameSeconds"/> (called by the host).</summary>
    public void BeginFrame(float frameSeconds) => Tape?.BeginFrame(frameSeconds);

    /// <summary>A device applied <paramref name="e"/> in the frame begun last.</summary>
    public void Record(in InputEvent e) => Tape?.Add(e);
}
