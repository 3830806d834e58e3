using System.Security.Cryptography;
using Swishmark.Engine.Prefs;
using Swishmark.Match.Replays;
using Swishmark.Shell;
using Swishmark.Shell.Sim;
using Swishmark.Tests.Profile;

namespace Swishmark.Tests.Replays;

/// <summary>simulate --record and replay, as the command line runs them: the replay prints what the simulation printed.</summary>
public sealed class ReplayCommandTests : ProfileTest
{
    [Theory]
    [InlineData(3, "bot", 7, false)]
    [InlineData(3, "idle", 7, false)]
    [InlineData(6, "bot", 7, false)]
    [InlineData(6, "idle", 7, false)]
    [InlineData(0, "bot", 7, false)]
    // Camera shakes draw from the match's random source (in this match, enough to change its end); the replay
    // plays with the setting the match had, not the one of the folder it is played in.
    [InlineData(3, "bot", 1, true)]
    public void Replay_prints_byte_for_byte_what_simulate_printed(int mode, string player, int seed, bool cameraShake)
    {
        var data = Path.Combine(DataFolder, "player");
        Directory.CreateDirectory(data);
        if (cameraShake) File.WriteAllText(Path.Combine(data, Preferences.FileName), """{"camShake": 1}""");
        var file = Path.Combine(DataFolder, "match" + ReplayFile.Extension);
        var simulated = GameCommand.Run(["simulate", "--mode", mode.ToString(), "--player", player, "--seed", seed.ToString(), "--data", data, "--record", file]);
        Assert.Equal((0, ""), (simulated.ExitCode, simulated.Errors));
        Assert.Contains("\"gameEnded\": true", simulated.Output);

        var replayed = GameCommand.Run(["replay", file]);
        Assert.Equal((0, simulated.Output, ""), (replayed.ExitCode, replayed.Output, replayed.Errors));
    }

    [Fact]
    public void A_match_stopped_early_replays_to_the_same_moment()
    {
        var file = Path.Combine(DataFolder, "short" + ReplayFile.Extension);
        var simulated = GameCommand.Run(["simulate", "--mode", "5", "--player", "bot", "--seed", "3", "--seconds", "12.5", "--record", file]);
        Assert.Contains("\"simulatedSeconds\": 12.5", simulated.Output);
        Assert.Equal(simulated.Output, GameCommand.Run(["replay", file]).Output);
    }

    [Fact]
    public void The_moving_baskets_direction_carried_over_from_an_earlier_match_is_replayed_and_the_games_own_is_left_alone()
    {
        try
        {
            // An earlier match left the moving baskets going down.
            Swishmark.Match.moveBasket.goingUp = false;
            var simulation = new Simulation(GameOptions.Parse(["simulate", "--mode", "3", "--player", "bot", "--seed", "1"], out _));
            var live = simulation.Report(simulation.Run());
            Assert.Contains("moving basket", live);
            var shared = !Swishmark.Match.moveBasket.goingUp;
            Swishmark.Match.moveBasket.goingUp = shared;

            var replaying = new Simulation(GameOptions.Parse(["replay", "match"], out _));
            var played = replaying.Report(replaying.Play(simulation.Recording!));

            Assert.Equal(live, played);
            Assert.Equal(shared, Swishmark.Match.moveBasket.goingUp);
        }
        finally
        {
            Swishmark.Match.moveBasket.goingUp = true;
        }
    }

    /// <summary>A short recorded match's bytes, from the simulation in this process.</summary>
    private static byte[] RecordedBytes(out MatchReplay replay)
    {
        var options = GameOptions.Parse(["simulate", "--mode", "0", "--player", "bot", "--seed", "2", "--seconds", "4"], out _);
        var simulation = new Simulation(options);
        simulation.Run();
        replay = simulation.Recording!;
        return ReplayFile.Write(replay)!;
    }

    /// <summary>Bytes with a new checksum, as a forger would write them.</summary>
    private static byte[] Resealed(byte[] bytes)
    {
        var body = bytes[..^32];
        return [.. body, .. SHA256.HashData(body)];
    }

    public static TheoryData<string> Damages() => new(["cut short", "one byte changed", "another build", "an unknown kind", "not a replay", "empty",
        "too large", "bytes after the checksum", "choices the game does not have", "a body that is no stream"]);

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_file_that_cannot_be_played_gets_one_line_and_exit_code_1(string damage)
    {
        var bytes = RecordedBytes(out var replay);
        byte[] Patched(int at, byte value)
        {
            var copy = bytes.ToArray();
            copy[at] = value;
            return Resealed(copy);
        }
        var file = Path.Combine(DataFolder, "damaged" + ReplayFile.Extension);
        File.WriteAllBytes(file, damage switch
        {
            "cut short" => bytes[..^40],
            "one byte changed" => Flip(bytes, bytes.Length / 2),
            "another build" => ReplayFile.Write(replay with { Build = "0.0.1+0123456789abcdef" })!,
            "an unknown kind" => Patched(6, 9),
            "not a replay" => "{\"score\": 99}"u8.ToArray(),
            "empty" => [],
            "too large" => new byte[ReplayFile.MaxFileBytes + 1],
            "bytes after the checksum" => [.. bytes, 0],
            "choices the game does not have" => ReplayFile.Write(replay with { Skin = 40 })!,
            // The header says the body is as long as it is, the checksum holds, and the body is no Brotli stream.
            _ => Resealed([.. bytes[..(8 + bytes[7] + 4)], .. Enumerable.Repeat((byte)0xFF, bytes.Length - 32 - (8 + bytes[7] + 4)), .. new byte[32]]),
        });
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = GameOptions.Parse(["replay", file], out _);

        var exit = new ReplayCommand(options, output, errors).Run();

        Assert.Equal(1, exit);
        Assert.Equal("", output.ToString());
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("The replay cannot be played", lines[0]);
    }

    [Theory]
    [InlineData("another build", 3)]
    [InlineData("one byte changed", 1)]
    public void A_checker_tells_a_replay_it_cannot_judge_from_one_that_is_false(string damage, int exitCode)
    {
        var bytes = RecordedBytes(out var replay);
        var file = Path.Combine(DataFolder, "checked" + ReplayFile.Extension);
        File.WriteAllBytes(file, damage == "another build" ? ReplayFile.Write(replay with { Build = "0.0.1+0123456789abcdef" })! : Flip(bytes, 60));
        var errors = new StringWriter();
        Assert.Equal(exitCode, new ReplayCommand(GameOptions.Parse(["replay", file, "--check"], out _), new StringWriter(), errors).Run());
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_missing_file_is_named_in_its_one_line()
    {
        var errors = new StringWriter();
        var missing = Path.Combine(DataFolder, "nowhere" + ReplayFile.Extension);
        Assert.Equal(1, new ReplayCommand(GameOptions.Parse(["replay", missing], out _), new StringWriter(), errors).Run());
        Assert.Contains(missing, errors.ToString());
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        copy[at] ^= 0x40;
        return copy;
    }
}
