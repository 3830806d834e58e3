/*
 * Plays real online matches between two devices through the test server, records each side, and
 * checks that the recording alone reproduces that side's final report text exactly. The usual path
 * runs from Recording, which hooks the recorders, through PlayUntilRecorded, which steps both
 * sides and stores their live reports, to ReplayFile and then to Replay or PlayWithSound, whose
 * result is compared with the stored report. Recording needs a loaded scene and must come before
 * the frames it is to capture. Two static values outlive a single test: the cached short
 * recording, and the basket direction that the first test sets on purpose.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Swishmark.Engine;
using Swishmark.Engine.Audio;
using Swishmark.Engine.Host;
using Swishmark.Engine.Input;
using Swishmark.Engine.Scenes;
using Swishmark.Match.Replays;
using Swishmark.Online.Match;
using Swishmark.Online.Scenes;
using Swishmark.Shell;
using Swishmark.Shell.Sim;

namespace Swishmark.Rooms.Tests.Online;

/// <summary>
/// One side of an online match, recorded as it is played against another device through the real server, played
/// back headless with no room: the same end, whatever the room told it and whatever sound device either had.
/// </summary>
[Collection("Online match")]
public sealed class OnlineReplayTests(ServerFixture fixture)
{
    /// <summary>A sound device that plays (nothing): the match then has its music to choose, as in the window.</summary>
    private sealed class PlayingAudio : IAudioDevice
    {
        /// <summary>
        /// Each call gives a new non-null object as the voice. Nothing is remembered about it, so
        /// stopping it or changing its volume has nothing to do.
        /// </summary>
        public object? Play(SoundClip clip, float volume, bool loop) => new object();
        public void Stop(object voice) { }
        public void SetVolume(object voice, float volume) { }
        public float MasterGain { get; set; } = 1;
        public void Update() { }
    }

    /// <summary>
    /// The device and runner are fixed at construction, while the two fields are filled in during
    /// play: first the replay, then the report taken after that same step.
    /// </summary>
    private sealed record Side(OnlineDevice Device, OnlineMatchRunner Runner)
    {
        /// <summary>
        /// Null until the recorder raises its Recorded event, which Recording subscribes to.
        /// </summary>
        public MatchReplay? Replay;
        /// <summary>
        /// Doubles as the finished flag: PlayUntilRecorded keeps stepping a side for as long as
        /// this is null.
        /// </summary>
        public string? LiveReport;
    }

    /// <summary>
    /// Covers both directions of sound mismatch: the host records with a sound device and is
    /// replayed by the command, the guest records without one and is replayed with one. The bot
    /// plays the host and the idle player the guest, so the winner is known beforehand.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task Both_sides_of_a_room_replay_headless_to_their_own_ends_the_loser_through_the_rooms_win_notice(int roomType)
    {
        // Both devices get this same setup; the theory's room type is the one value that varies
        // between the cases.
        var setup = new OnlineMatchSetup(roomType, 1, 2, 1, 1);
        List<Side> sides;
        await using (var pair = OnlinePair.Meet(fixture.Server.Address, setup, setup, loadScene: false, hostAudio: new PlayingAudio()))
        {
            // An earlier online match on the host's device left the moving baskets going down.
            pair.Host.In(() => moveBasketMulti.goingUp = false);
            // Loaded by hand, after the static basket direction is set, so that the match starts
            // from that leftover value. The later check that the winner's replay holds
            // BasketGoingUp as false depends on this order.
            pair.LoadScene();
            // The recorders are looked up in the active scene, so this has to follow LoadScene.
            sides = Recording(pair, "bot", "idle");
            Assert.NotNull(pair.Host.M.bgMusicSource!.Clip); // the host had a sound device, and so its music

            PlayUntilRecorded(sides);
        }

        // The order comes from Recording: the host, played by the bot, is first and the guest
        // second.
        var (winner, loser) = (sides[0], sides[1]);
        Assert.True(winner.Replay!.Summary is { Ended: true, Won: true });
        Assert.True(loser.Replay!.Summary is { Ended: true, Won: false });
        Assert.All(sides, s => Assert.Equal(ReplayKind.Online, s.Replay!.Kind));
        // The loser's match ended on the room's word: the win notice is on its tape.
        Assert.Contains(Notices(loser.Replay!), e => e.Kind == (byte)RoomNotice.OpponentWon);
        Assert.Contains(Notices(winner.Replay!), e => e.Kind == (byte)RoomNotice.OpponentReady);

        // Recorded with a sound device, played back on a machine without one, as the replay command plays it.
        var file = Path.Combine(Path.GetTempPath(), "swishmark-online-replay-" + Guid.NewGuid().ToString("N")[..8] + ReplayFile.Extension);
        try
        {
            // Goes through a real file because the replay command takes a path, so writing and
            // reading the format are tested as well.
            File.WriteAllBytes(file, ReplayFile.Write(winner.Replay!)!);
            // Set to the opposite of the recorded value. A replay that used the live static
            // instead of its own would turn the baskets the wrong way, and one that wrote to it
            // would fail the next check.
            moveBasketMulti.goingUp = true;
            var (exit, output, errors) = Replay(file);
            Assert.True(moveBasketMulti.goingUp, "a replay turns its own baskets, not the game's");
            Assert.Equal((0, ""), (exit, errors));
            // The command prints the report followed by a line end, hence the added NewLine;
            // everything else must match character for character.
            Assert.Equal(winner.LiveReport + Environment.NewLine, output);
        }
        finally
        {
            File.Delete(file);
        }
        // Together with the next line this shows that the basket direction was recorded and that a
        // moving basket appears in the report, so the comparison above did exercise it.
        Assert.False(winner.Replay!.BasketGoingUp);
        Assert.Contains("moving basket", winner.LiveReport);
        var won = JsonDocument.Parse(winner.LiveReport!).RootElement;
        Assert.True(won.GetProperty("gameIsWon").GetBoolean());
        Assert.Equal(muliPlayersGameManager.WinTitle, won.GetProperty("online").GetProperty("title").GetString());

        // Recorded without a sound device, played back with one (which chooses the music, from the look's own draws).
        var read = ReplayFile.Read(ReplayFile.Write(loser.Replay!)!);
        Assert.Null(read.Problem);
        var (played, music) = PlayWithSound(read.Replay!);
        Assert.Equal(loser.LiveReport, played);
        // Proves that a music clip was chosen during playback; without it, the equal reports would
        // say nothing about the effect of sound.
        Assert.True(music);
        var lost = JsonDocument.Parse(loser.LiveReport!).RootElement;
        Assert.False(lost.GetProperty("gameIsWon").GetBoolean());
        Assert.Equal(muliPlayersGameManager.LossTitle, lost.GetProperty("online").GetProperty("title").GetString());
        Assert.Contains(lost.GetProperty("events").EnumerateArray(), e => e.GetProperty("event").GetString() == "opponent won");
        // Ties the two recordings together: the score the winner reports for itself must be the
        // one the loser shows for its opponent.
        Assert.Equal(won.GetProperty("score").GetInt32(), lost.GetProperty("online").GetProperty("oponentScore").GetInt32());
    }

    /// <summary>
    /// Follows the button on the end panel instead of the recorder's own ending: the replay is
    /// taken from ReplayHandOver, and its end is compared with a report read just before the guest
    /// leaves the match.
    /// </summary>
    [Fact]
    public async Task Watch_on_the_online_end_panel_leaves_the_room_and_hands_the_viewer_the_match_which_plays_to_the_same_end()
    {
        // Pairs the online kind with its stage before a ReplayPlayback is built from an online
        // recording further down.
        Meta.Replays.ReplayStages.Add(ReplayKind.Online, ReplayKeeping.OnlineStage);
        await using var pair = OnlinePair.Meet(fixture.Server.Address);
        var bot = new OnlineMatchRunner(pair.Host.Host, "bot", speed: 1000);
        var idle = new OnlineMatchRunner(pair.Guest.Host, "idle", speed: 1000);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        var guest = pair.Guest;
        // Watched a second after the end, while the end panel still counts up (the recording would end by itself after it).
        var after = 0;
        // Runs until the guest has spent 50 frames with its game ended, or 120 seconds of real
        // time have passed. A timeout is not reported here but shows up in the checks that follow.
        while (after < 50 && watch.Elapsed.TotalSeconds < 120)
        {
            pair.Host.In(bot.Step);
            pair.Guest.In(idle.Step);
            if (guest.M.gameEnded) after++;
            // The loop runs faster than real time, so a short sleep every 50 frames gives the
            // server and the connections a chance to deliver.
            if (++frames % 50 == 0) Thread.Sleep(1);
        }
        Assert.True(guest.M.GameOverUI!.ActiveSelf);
        // Single throws unless exactly one button bears this name, so a renamed or duplicated
        // button fails here.
        var button = guest.Host.Scenes.Active!.FindAll<Engine.Ui.UiButton>().Single(b => b.GameObject.Name == "Watch Button");
        Assert.True(button.GameObject.ActiveInHierarchy);

        // Pressed in one frame (part of the match), let go in the next (which asks for the viewer, and is not).
        guest.Host.Services.Pointer.QueueDown(button.ScreenRect.Center);
        guest.Frame();
        // Read between press and release: the press frame is already part of the match, and the
        // release frame starts leaving it. The seed comes from a snapshot because the recording
        // has not been handed over yet.
        var live = guest.In(() => Simulation.ReportOf(guest.Host, guest.Host.Scenes.Active!.FindFirst<MatchRecorder>()!.Snapshot()!.Seed, guest.M));
        guest.Host.Services.Pointer.QueueUp(button.ScreenRect.Center);
        guest.Frame();
        var replay = ReplayHandOver.Take();
        Assert.NotNull(replay);
        // Leaving takes more frames and some network traffic, so both conditions are waited for
        // rather than checked once.
        pair.Until(() => guest.Host.Scenes.Active?.Name == Shell.Menu.MainMenuScene.Name && !guest.Client.IsConnected, "the guest is back in the menu, out of the room");

        using var playback = new Meta.Replays.ReplayPlayback(replay);
        // Jumps straight to the last position, which has to leave the playback done and the match
        // in its final state.
        playback.JumpTo(playback.Length);
        Assert.True(playback.IsDone);
        // Read as it stands (the device's own shared fields are not brought in: the played match's are what counts).
        Assert.Equal(live, Simulation.ReportOf(playback.Host, replay.Seed, playback.Match!));
        Assert.Contains("\"opponent won\"", live);
    }

    // One short recording (both ready, the countdown, some seconds of play) serves every case below.
    private static MatchReplay? shortRecording;

    /// <summary>
    /// Plays a match once and keeps the guest's snapshot for later callers. They all receive the
    /// same object, so a test that needs a variant must build a copy, as the damage cases do using
    /// "with" and With.
    /// </summary>
    private async Task<MatchReplay> ShortRecording()
    {
        if (shortRecording is not null) return shortRecording;
        await using var pair = OnlinePair.Meet(fixture.Server.Address);
        pair.ReadyAndStart();
        pair.Run(2);
        // A snapshot taken in mid-match, so this recording has no end of the match in it.
        shortRecording = pair.Guest.In(() => pair.Guest.Host.Scenes.Active!.FindFirst<MatchRecorder>()!.Snapshot()!);
        return shortRecording;
    }

    /// <summary>A copy of <paramref name="tape"/> with <paramref name="added"/> among the events of its frame <paramref name="at"/>.</summary>
    private static InputTape With(InputTape tape, int at, InputEvent added)
    {
        // Rebuilt frame by frame with the same durations and event order. The added event comes
        // last in its frame: with 10 it follows the events of the eleventh frame. An index beyond
        // the last frame adds nothing.
        var copy = new InputTape();
        for (var f = 0; f < tape.FrameCount; f++)
        {
            copy.BeginFrame(tape.SecondsOf(f));
            foreach (var e in tape.EventsOf(f)) copy.Add(e);
            if (f == at) copy.Add(added);
        }
        return copy;
    }

    /// <summary>
    /// Replaces the last 32 bytes with the SHA-256 hash of all that precedes them. An edited file
    /// then carries a matching hash, so its refusal has to come from the edit itself and not from a
    /// wrong hash.
    /// </summary>
    private static byte[] Resealed(byte[] bytes) => [.. bytes[..^32], .. SHA256.HashData(bytes[..^32])];

    /// <summary>
    /// These texts are also the keys of the switch in the test below. The last one has no arm of
    /// its own and falls to the default, so a new name added without an arm would quietly repeat
    /// the room type case.
    /// </summary>
    public static TheoryData<string> Damages() => new(["cut short", "one byte changed", "a kind this build does not play",
        "a notice its room never sends", "a win notice with a code", "what it says of its room is damaged", "nothing said of its room",
        "an opponent's name that is not text", "a room type the game does not have"]);

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task An_online_replay_that_cannot_be_played_gets_one_line_and_exit_code_1(string damage)
    {
        var replay = await ShortRecording();
        var bytes = ReplayFile.Write(replay)!;
        var file = Path.Combine(Path.GetTempPath(), "swishmark-online-damaged-" + Guid.NewGuid().ToString("N")[..8] + ReplayFile.Extension);
        try
        {
            // The recording itself plays.
            File.WriteAllBytes(file, bytes);
            // The control: the undamaged file must play, so that a refusal below can be put down
            // to the damage.
            Assert.Equal(0, Replay(file).Exit);

            var notice = (byte kind, byte code) => ReplayFile.Write(replay with { Tape = With(replay.Tape, 10, new InputEvent(InputDevice.Notices, kind, code, default)) })!;
            // Two cases spoil the finished bytes without resealing: dropping 40 bytes takes the
            // 32-byte hash and 8 bytes before it, and the XOR with 0x40 flips a single bit in the
            // middle. The kind case overwrites the byte at index 6 and reseals. The others change
            // the replay object and write it anew, so the file is well formed and only its content
            // is wrong.
            File.WriteAllBytes(file, damage switch
            {
                "cut short" => bytes[..^40],
                "one byte changed" => [.. bytes[..(bytes.Length / 2)], (byte)(bytes[bytes.Length / 2] ^ 0x40), .. bytes[(bytes.Length / 2 + 1)..]],
                "a kind this build does not play" => Resealed([.. bytes[..6], 9, .. bytes[7..]]),
                "a notice its room never sends" => notice(60, 0),
                "a win notice with a code" => notice((byte)RoomNotice.OpponentWon, 7),
                "what it says of its room is damaged" => ReplayFile.Write(replay with { Extra = [1, 5, 0] })!,
                "nothing said of its room" => ReplayFile.Write(replay with { Extra = [] })!,
                "an opponent's name that is not text" => ReplayFile.Write(replay with { Extra = [1, 0, 2, 0xFF, 0xFE] })!,
                _ => ReplayFile.Write(replay with { Mode = 2 })!,
            });
            var (exit, output, errors) = Replay(file);

            Assert.Equal((1, ""), (exit, output));
            // Dropping empty entries removes the piece after the final line end, so Single counts
            // the messages themselves.
            var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.StartsWith("The replay cannot be played", lines[0]);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Both sides record from their first frame; each runs until its recording has ended, and its live end is read then.</summary>
    private static List<Side> Recording(OnlinePair pair, string hostPlayer, string guestPlayer)
    {
        // Callers rely on this order, host at 0 and guest at 1.
        var sides = new List<Side>
        {
            new(pair.Host, new OnlineMatchRunner(pair.Host.Host, hostPlayer, speed: 1000)),
            new(pair.Guest, new OnlineMatchRunner(pair.Guest.Host, guestPlayer, speed: 1000)),
        };
        // Each handler captures its own side, so a recording lands on the side whose match
        // produced it.
        foreach (var side in sides) side.Device.Host.Scenes.Active!.FindFirst<MatchRecorder>()!.Recorded += r => side.Replay = r;
        return sides;
    }

    private static void PlayUntilRecorded(List<Side> sides)
    {
        // Measures real time, not match time: a match that never ends stops the loop after 120
        // seconds and then fails the check at the end.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        while (sides.Any(s => s.LiveReport is null) && watch.Elapsed.TotalSeconds < 120)
        {
            // A side drops out as soon as its report is stored and gets no further frames, while
            // the other goes on. That keeps its match at the state the report describes.
            foreach (var side in sides.Where(s => s.LiveReport is null))
            {
                side.Device.In(side.Runner.Step);
                // The recording ends 2.8 s after the match, within a frame: the match as it stands after that frame is its end.
                if (side.Replay is { } r) side.LiveReport = side.Device.In(() => Simulation.ReportOf(side.Device.Host, r.Seed, side.Device.M));
            }
            // Let the notices travel now and then, as they would between real devices.
            if (++frames % 50 == 0) Thread.Sleep(1);
        }
        Assert.All(sides, s => Assert.NotNull(s.LiveReport));
    }

    /// <summary>
    /// Checks that a break in the connection becomes part of the recording: the lost and regained
    /// room are on the guest's tape as notices, so playback shows them without any network.
    /// </summary>
    [Fact]
    public async Task A_side_that_lost_its_connection_and_rejoined_replays_its_status_lines_and_its_end_as_they_were()
    {
        // Only the guest connects through the proxy, so cutting it leaves the host's connection to
        // the server alone.
        using var proxy = new LoopbackProxy(fixture.Server.Address);
        await using var pair = OnlinePair.Meet(fixture.Server.Address, guestServer: proxy.Address);
        var sides = Recording(pair, "bot", "bot");
        var guest = sides[1];
        void Both(Func<bool> until, string what)
        {
            // Steps both sides until the condition holds, failing after 30 seconds. The condition
            // is tested before each step, so one that already holds costs no frames.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!until())
            {
                if (watch.Elapsed.TotalSeconds > 30) Assert.Fail($"Timed out waiting until {what}.");
                foreach (var side in sides) side.Device.In(side.Runner.Step);
                Thread.Sleep(1);
            }
        }
        // Waits until play is under way, so that the cut falls inside the match and not in the
        // countdown.
        Both(() => guest.Device.M.gameStarted && guest.Device.M.timer < 190, "both play");
        proxy.CutAll();
        // Waiting for the lost-connection text comes first: straight after the cut the client
        // might still hold its old room, and the next wait could then pass before anything was
        // lost.
        Both(() => guest.Device.M.connectionStatusTMP!.Text == muliPlayersGameManager.ConnectionLostText, "the guest sees its connection gone");
        Both(() => guest.Device.Client.CurrentRoom is not null, "the guest is back in its room");
        PlayUntilRecorded(sides);

        var notices = Notices(guest.Replay!).ToList();
        Assert.Contains(notices, e => e.Kind == (byte)RoomNotice.Disconnected && e.Code == (byte)Swishmark.Online.Rooms.DisconnectCause.ConnectionLost);
        Assert.Contains(notices, e => e.Kind == (byte)RoomNotice.BackInRoom && e.Code == 2);
        var live = JsonDocument.Parse(guest.LiveReport!).RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("event").GetString()).ToList();
        Assert.Contains("status " + muliPlayersGameManager.ConnectionLostText, live);
        Assert.Contains("back in the room", live);
        // The host is replayed too, since its own match ran on while the guest was away.
        foreach (var side in sides)
        {
            var file = Path.Combine(Path.GetTempPath(), "swishmark-online-rejoin-" + Guid.NewGuid().ToString("N")[..8] + ReplayFile.Extension);
            try
            {
                File.WriteAllBytes(file, ReplayFile.Write(side.Replay!)!);
                Assert.Equal((0, side.LiveReport + Environment.NewLine, ""), Replay(file));
            }
            finally
            {
                File.Delete(file);
            }
        }
    }

    /// <summary>
    /// Uses the short recording, which plays without complaint in the damage test, so the refusal
    /// here comes from the check option and not from a broken file.
    /// </summary>
    [Fact]
    public async Task A_score_servers_checker_does_not_judge_an_online_side_so_it_never_verifies_a_single_player_result()
    {
        var file = Path.Combine(Path.GetTempPath(), "swishmark-online-check-" + Guid.NewGuid().ToString("N")[..8] + ReplayFile.Extension);
        try
        {
            File.WriteAllBytes(file, ReplayFile.Write(await ShortRecording())!);
            var output = new StringWriter();
            var errors = new StringWriter();
            // Played, its JSON would say "mode": 0, the free-throw room: a practice board's mode.
            Assert.Equal(ReplayCommand.CannotJudgeExitCode, new ReplayCommand(GameOptions.Parse(["replay", file, "--check"], out _), output, errors).Run());
            // Nothing may reach the normal output, where a reader would look for a result; the
            // refusal is one line among the errors.
            Assert.Equal("", output.ToString());
            Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Walks the tape in frame order and keeps the events of the notices device. It is evaluated
    /// lazily, so each enumeration walks the tape again.
    /// </summary>
    private static IEnumerable<InputEvent> Notices(MatchReplay replay) =>
        Enumerable.Range(0, replay.Tape.FrameCount).SelectMany(f => replay.Tape.EventsOf(f).ToArray()).Where(e => e.Device == InputDevice.Notices);

    /// <summary>
    /// Runs the replay command inside the test process with its output and errors captured, so that
    /// callers can compare exit code and both texts in one go.
    /// </summary>
    private static (int Exit, string Output, string Errors) Replay(string file)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var exit = new ReplayCommand(GameOptions.Parse(["replay", file], out _), output, errors).Run();
        return (exit, output.ToString(), errors.ToString());
    }

    private static (string Report, bool Music) PlayWithSound(MatchReplay replay)
    {
        // Switched before the host is built, and removed in the finally block even when loading or
        // playback throws.
        GameData.UseFreshTemporaryFolder();
        try
        {
            // The random source is seeded from the recording; with another seed the draws, and so
            // the report, could differ from the live match.
            var host = new GameHost(new GameServices(audio: new PlayingAudio(), random: new GameRandom(replay.Seed)));
            // A null result means the room data could not be read; the reason is thrown so that
            // the test fails with it.
            var room = OnlineReplay.Read(replay, out var problem) ?? throw new InvalidOperationException(problem);
            // The match scene has to be loaded before the tape plays, and the manager is kept
            // because both results are read from it afterwards.
            var manager = OnlineReplay.Load(host, replay, room).FindFirst<muliPlayersGameManager>()!;
            new TapePlayer(host, replay.Tape).PlayToEnd();
            return (Simulation.ReportOf(host, replay.Seed, manager), manager.bgMusicSource!.Clip is not null);
        }
        finally
        {
            GameData.DeleteTemporaryFolder();
        }
    }
}
