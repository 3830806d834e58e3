using System.Numerics;
using Swishmark.Engine.Input;

namespace Swishmark.Tests.Replays;

/// <summary>The tape of frames and input events: what it keeps, its bytes, and the bytes it refuses.</summary>
public sealed class InputTapeTests
{
    private static InputTape Sample()
    {
        var tape = new InputTape();
        tape.BeginFrame(1f / 60);
        tape.Add(new InputEvent(InputDevice.Pointer, 0, 0, new Vector2(360, 900)));
        tape.BeginFrame(1f / 60);
        tape.BeginFrame(0.0213f);
        tape.Add(new InputEvent(InputDevice.Pointer, 1, 0, new Vector2(380.5f, 1000)));
        tape.Add(new InputEvent(InputDevice.Pointer, 2, 0, new Vector2(381, 1002)));
        tape.Add(new InputEvent(InputDevice.Keys, 0, (byte)GameKey.Back, default));
        for (var i = 0; i < 130; i++) tape.Add(new InputEvent(InputDevice.Pointer, 1, 0, new Vector2(i, i)));
        tape.BeginFrame(0);
        return tape;
    }

    private static byte[] Bytes(InputTape tape)
    {
        var stream = new MemoryStream();
        tape.WriteTo(stream);
        return stream.ToArray();
    }

    [Fact]
    public void A_tape_reads_back_frame_for_frame_as_it_was_written()
    {
        var tape = Sample();
        var read = InputTape.Read(Bytes(tape), out var problem);
        Assert.Null(problem);
        Assert.Equal(tape.FrameCount, read!.FrameCount);
        for (var f = 0; f < tape.FrameCount; f++)
        {
            Assert.Equal(tape.SecondsOf(f), read.SecondsOf(f));
            Assert.Equal(tape.EventsOf(f).ToArray(), read.EventsOf(f).ToArray());
        }
        Assert.Equal(tape.TotalSeconds, read.TotalSeconds);
    }

    [Fact]
    public void Dropping_frames_forgets_them_and_their_events_and_a_copy_keeps_its_own()
    {
        var tape = Sample();
        var copy = tape.Copy(3);
        tape.DropFrom(2);
        Assert.Equal((2, 1), (tape.FrameCount, tape.EventCount));
        Assert.Equal(3, copy.FrameCount);
        Assert.Equal(133, copy.EventsOf(2).Length);
    }

    [Fact]
    public void An_event_no_device_can_apply_ends_the_tape_before_its_frame()
    {
        var tape = Sample();
        tape.BeginFrame(0.02f);
        tape.Add(new InputEvent(InputDevice.Pointer, 7, 0, Vector2.Zero));
        tape.BeginFrame(0.02f);
        Assert.True(tape.IsFull);
        Assert.Equal(Sample().FrameCount, tape.FrameCount);
    }

    public static TheoryData<string> Damages() => new(["a frame of NaN seconds", "a frame of minus a second", "a frame of two seconds",
        "a device the build has none of", "a pointer kind beyond the wheel", "a key the game has not", "typed text", "gamepad buttons it has not",
        "a gamepad's buttons while it is not connected", "a gamepad stick beyond its range", "an infinite position",
        "a position far off any screen", "more events than counted", "fewer events than counted", "bytes after the last frame",
        "a frame count beyond the limit", "cut short", "a notice of no kind", "a notice kind beyond the last"]);

    [Theory]
    [MemberData(nameof(Damages))]
    public void Bytes_that_are_no_tape_are_refused_with_what_is_wrong(string damage)
    {
        // One frame with one pointer event, written by hand: counts, the frame's head and time, the event.
        byte[] Frame(float seconds, byte device, byte kind, byte code, float x, float y, int counted = 1, int events = 1)
        {
            var bytes = new List<byte> { 1, (byte)counted, (byte)(1 | (events << 1)) };
            bytes.AddRange(BitConverter.GetBytes(seconds));
            for (var i = 0; i < events; i++)
            {
                bytes.AddRange([device, kind, code]);
                bytes.AddRange(BitConverter.GetBytes(x));
                bytes.AddRange(BitConverter.GetBytes(y));
            }
            return [.. bytes];
        }
        var good = Frame(0.02f, 1, 0, 0, 10, 10);
        Assert.NotNull(InputTape.Read(good, out _));
        var bad = damage switch
        {
            "a frame of NaN seconds" => Frame(float.NaN, 1, 0, 0, 10, 10),
            "a frame of minus a second" => Frame(-1, 1, 0, 0, 10, 10),
            "a frame of two seconds" => Frame(2, 1, 0, 0, 10, 10),
            "a device the build has none of" => Frame(0.02f, 9, 0, 0, 10, 10),
            "a pointer kind beyond the wheel" => Frame(0.02f, 1, 4, 0, 10, 10),
            "a key the game has not" => Frame(0.02f, 2, 0, 200, 0, 0),
            "typed text" => Frame(0.02f, 2, 4, 0, 'a', 0),
            "gamepad buttons it has not" => Frame(0.02f, 3, 0, 1, 1 << 20, 0),
            "a gamepad's buttons while it is not connected" => Frame(0.02f, 3, 0, 0, 1, 0),
            "a gamepad stick beyond its range" => Frame(0.02f, 3, 1, 0, 1.5f, 0),
            "an infinite position" => Frame(0.02f, 1, 0, 0, float.PositiveInfinity, 10),
            "a position far off any screen" => Frame(0.02f, 1, 0, 0, 1e7f, 10),
            "more events than counted" => Frame(0.02f, 1, 0, 0, 10, 10, counted: 1, events: 2),
            "fewer events than counted" => Frame(0.02f, 1, 0, 0, 10, 10, counted: 2, events: 1),
            "bytes after the last frame" => [.. good, 0],
            "a frame count beyond the limit" => [0xFF, 0xFF, 0xFF, 0x7F, 0],
            "a notice of no kind" => Frame(0.02f, (byte)InputDevice.Notices, 0, 0, 0, 0),
            "a notice kind beyond the last" => Frame(0.02f, (byte)InputDevice.Notices, NoticeInput.MaxKind + 1, 0, 0, 0),
            _ => good[..^3],
        };
        Assert.Null(InputTape.Read(bad, out var problem));
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    [Fact]
    public void The_devices_report_what_they_apply_and_replay_it_as_it_came()
    {
        var recorder = new InputRecorder();
        var pointer = new PointerInput { Recorder = recorder };
        var keys = new KeyInput { Recorder = recorder };
        var tape = new InputTape();
        recorder.Start(tape);
        recorder.BeginFrame(0.02f);
        pointer.QueueDown(new Vector2(1, 2));
        pointer.QueueUp(new Vector2(3, 4));
        keys.Queue(GameKey.Back);
        pointer.BeginFrame();
        keys.BeginFrame();
        Assert.Same(tape, recorder.Stop());

        var again = new PointerInput();
        var againKeys = new KeyInput();
        foreach (var e in tape.EventsOf(0))
            if (e.Device == InputDevice.Pointer) again.Replay(e); else againKeys.Replay(e);
        again.BeginFrame();
        againKeys.BeginFrame();
        Assert.True(again.RawWentDown && again.RawCameUp);
        Assert.Equal((new Vector2(1, 2), new Vector2(3, 4)), (again.PressPosition, again.ReleasePosition));
        Assert.True(againKeys.WentDown(GameKey.Back));
    }

    [Fact]
    public void Notices_are_applied_at_the_start_of_the_next_frame_recorded_there_and_replayed_alike()
    {
        var recorder = new InputRecorder();
        var notices = new NoticeInput { Recorder = recorder };
        var applied = new List<InputEvent>();
        notices.Applied += applied.Add;
        var tape = new InputTape();
        recorder.Start(tape);
        Assert.True(notices.Queue(3, 1, new Vector2(12, 0)));
        Assert.True(notices.Queue(5));
        Assert.False(notices.Queue(0)); // no kind: dropped, neither applied nor recorded
        Assert.Empty(applied);
        recorder.BeginFrame(0.02f);
        notices.BeginFrame();
        recorder.Stop();

        Assert.Equal([(3, 1, 12f), (5, 0, 0f)], applied.Select(e => ((int)e.Kind, (int)e.Code, e.Value.X)));
        Assert.Equal(applied, tape.EventsOf(0).ToArray());
        var again = new NoticeInput();
        var replayed = new List<InputEvent>();
        again.Applied += replayed.Add;
        foreach (var e in tape.EventsOf(0)) again.Replay(e);
        again.BeginFrame();
        Assert.Equal(applied, replayed);
    }

    [Fact]
    public void A_key_press_recorded_before_keys_had_releases_still_plays_as_a_press()
    {
        // How earlier recordings kept the back key: kind 0, a press with no release of its own.
        var keys = new KeyInput();
        keys.Replay(new InputEvent(InputDevice.Keys, 0, (byte)GameKey.Back, default));
        keys.BeginFrame();
        Assert.True(keys.WentDown(GameKey.Back));
        Assert.False(keys.IsHeld(GameKey.Back));
        keys.Replay(new InputEvent(InputDevice.Keys, 0, (byte)GameKey.Back, default));
        keys.BeginFrame();
        Assert.True(keys.WentDown(GameKey.Back)); // a second press is a press again
    }

    [Fact]
    public void Keys_and_the_gamepad_held_when_a_recording_begins_are_held_from_its_first_frame_without_a_press()
    {
        var recorder = new InputRecorder();
        var keys = new KeyInput { Recorder = recorder };
        var pad = new GamepadInput { Recorder = recorder };
        keys.QueueDown(GameKey.Left);
        pad.Queue(GamepadState.With(GamepadButtons.A, new Vector2(-0.5f, 0)));
        keys.BeginFrame();
        pad.BeginFrame();
        var tape = new InputTape();
        recorder.Start(tape);
        for (var frame = 0; frame < 2; frame++)
        {
            recorder.BeginFrame(0.02f);
            if (frame == 1)
            {
                keys.QueueDown(GameKey.Space);
                pad.Queue(GamepadState.With(GamepadButtons.None, new Vector2(-0.5f, 0.25f)));
            }
            keys.BeginFrame();
            pad.BeginFrame();
        }
        recorder.Stop();

        var againKeys = new KeyInput();
        var againPad = new GamepadInput();
        var seen = new List<string>();
        for (var f = 0; f < tape.FrameCount; f++)
        {
            foreach (var e in tape.EventsOf(f))
                if (e.Device == InputDevice.Keys) againKeys.Replay(e); else againPad.Replay(e);
            againKeys.BeginFrame();
            againPad.BeginFrame();
            seen.Add($"left held {againKeys.IsHeld(GameKey.Left)} pressed {againKeys.WentDown(GameKey.Left)}, space {againKeys.WentDown(GameKey.Space)}; "
                + $"A held {againPad.IsHeld(GamepadButtons.A)} pressed {againPad.WentDown(GamepadButtons.A)} released {againPad.CameUp(GamepadButtons.A)}, stick {againPad.State.LeftStick}");
        }
        Assert.Equal([
            $"left held True pressed False, space False; A held True pressed False released False, stick {new Vector2(-0.5f, 0)}",
            $"left held True pressed False, space True; A held False pressed False released True, stick {new Vector2(-0.5f, 0.25f)}",
        ], seen);
    }

    [Fact]
    public void A_resting_sticks_drift_records_nothing_and_a_stick_beyond_its_range_is_read_and_recorded_at_its_edge()
    {
        var recorder = new InputRecorder();
        var pad = new GamepadInput { Recorder = recorder };
        var tape = new InputTape();
        recorder.Start(tape);
        foreach (var stick in new[] { new Vector2(0.1f, 0.05f), new Vector2(-0.12f, 0.2f), new Vector2(3, 0), new Vector2(float.NaN, 0.5f) })
        {
            recorder.BeginFrame(0.02f);
            pad.Queue(GamepadState.With(GamepadButtons.None, stick));
            pad.BeginFrame();
        }
        Assert.Equal(
            [[new InputEvent(InputDevice.Gamepad, 0, 1, Vector2.Zero)], [], [new InputEvent(InputDevice.Gamepad, 1, 0, new Vector2(1, 0))],
             [new InputEvent(InputDevice.Gamepad, 1, 0, new Vector2(0, 0.5f))]],
            Enumerable.Range(0, tape.FrameCount).Select(f => tape.EventsOf(f).ToArray()).ToArray());
        Assert.False(tape.IsFull); // every event one a file may hold
    }
}
