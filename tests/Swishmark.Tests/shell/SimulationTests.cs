/*
 * Plays simulated matches from command-line options and checks the JSON report that comes out. The
 * Simulate helper parses the options, runs a Simulation and returns the report's root element,
 * from which Events takes the event names. The tests of saving failures and repeated matches go
 * through SimulateCommand instead, since they need its exit code and its output and error writers.
 * The profile and the disk are static state, so a test that reads the profile back resets it
 * first, and one that swaps the disk does so before the run.
 */
using System.Text.Json;
using Swishmark.Screens.Gates;
using Swishmark.Profile;
using Swishmark.Shell;
using Swishmark.Shell.Sim;
using Swishmark.Tests.Profile;

namespace Swishmark.Tests.Shell;

public class SimulationTests : ProfileTest
{
    /// <summary>
    /// Wraps the given options as "simulate", the options, then "--data" with the test's own
    /// folder, so that the run saves there. An option that does not parse fails here, before a
    /// match is played.
    /// </summary>
    private JsonElement Simulate(params string[] args)
    {
        var options = GameOptions.Parse(["simulate", .. args, "--data", DataFolder], out var error);
        Assert.Null(error);
        var simulation = new Simulation(options);
        var manager = simulation.Run();
        // Report needs the manager that Run returned, so the match has to be played first.
        return JsonDocument.Parse(simulation.Report(manager)).RootElement;
    }

    /// <summary>
    /// Keeps the names in report order and drops the other fields; an entry without an "event"
    /// property throws.
    /// </summary>
    private static List<string> Events(JsonElement report)
        => report.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("event").GetString()!).ToList();

    [Fact]
    public void An_idle_player_three_and_a_half_seconds_in_sees_56_on_the_clock()
    {
        var report = Simulate("--mode", "0", "--seconds", "3.5", "--player", "idle");
        // Both sides are rounded to two decimals: 3.501 would pass, 3.51 would not.
        Assert.Equal(3.5, report.GetProperty("simulatedSeconds").GetDouble(), 2);
        Assert.Equal(56, report.GetProperty("timer").GetInt32());
        Assert.False(report.GetProperty("gameEnded").GetBoolean());
        Assert.DoesNotContain("throw", Events(report));
    }

    [Fact]
    public void The_bot_throws_through_the_pointer_and_its_throws_reach_the_basket()
    {
        var report = Simulate("--mode", "0", "--seconds", "20", "--player", "bot", "--seed", "3");
        var events = Events(report);
        // These are minimums, not exact counts: a change to the bot passes as long as seed 3 still
        // brings five throws and one point within 20 seconds.
        Assert.True(events.Count(e => e == "throw") >= 5);
        Assert.Contains("contact score", events);
        Assert.True(report.GetProperty("score").GetInt32() >= 1);
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        var a = Simulate("--mode", "2", "--seconds", "15", "--player", "bot", "--seed", "11");
        var b = Simulate("--mode", "2", "--seconds", "15", "--player", "bot", "--seed", "11");
        // Compares the raw JSON text of the two arrays, so a difference in order, in a value or in
        // an extra field breaks the match.
        Assert.Equal(a.GetProperty("events").ToString(), b.GetProperty("events").ToString());
    }

    [Theory]
    [InlineData("3")]
    [InlineData("6")]
    public void The_bot_plays_a_league_match_to_its_end_and_the_reward_reaches_the_saved_profile(string mode)
    {
        // No "--seconds" is given, so the match has to come to its own end.
        var report = Simulate("--mode", mode, "--player", "bot", "--seed", "2");
        Assert.True(report.GetProperty("gameEnded").GetBoolean());
        var events = Events(report);
        Assert.Contains("end", events);
        Assert.Equal(report.GetProperty("coins").GetInt32().ToString(), report.GetProperty("endPanel").GetProperty("coins").GetString());
        // The profile was saved at the end: load it back from the file.
        Swishmark.Profile.PlayerStats.ResetToDefaults();
        // Without the reset just above, the balance checked below could be the one the match left
        // in memory instead of the one in the file.
        updater.Load();
        // A win pays its coins; a loss shows the entry cost as lost but changes nothing (it was paid to enter).
        var won = report.GetProperty("gameIsWon").GetBoolean();
        // With 50 coins in the report, a win must leave 60 and a loss 10.
        Assert.Equal(won ? 10 + report.GetProperty("coins").GetInt32() : 10, Swishmark.Profile.PlayerStats.bCoins);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_match_whose_end_cannot_be_saved_says_so_on_the_error_output_and_fails(bool diskFull)
    {
        // The disk is swapped before the command runs. The other case plays the same seed with the
        // disk left as it is, and must end with exit code 0 and no error text.
        if (diskFull) Ssystem.Disk = new FailingDisk { WriteFailure = FailingDisk.FullDisk };
        var options = GameOptions.Parse(["simulate", "--mode", "3", "--player", "bot", "--seed", "2", "--data", DataFolder], out _);
        var output = new StringWriter();
        var errors = new StringWriter();

        var exitCode = new SimulateCommand(options, output, errors).Run();

        // The report is printed even when the save fails. Parse also throws on anything but white
        // space after the document, so the error text must not land in this output.
        Assert.True(JsonDocument.Parse(output.ToString()).RootElement.GetProperty("gameEnded").GetBoolean());
        if (diskFull)
        {
            Assert.Equal(SimulateCommand.UnsavedExitCode, exitCode);
            Assert.Contains("could not be saved at the end of the match", errors.ToString());
            Assert.Contains("No space left on device", errors.ToString());
        }
        else Assert.Equal((0, ""), (exitCode, errors.ToString()));
    }

    [Fact]
    public void Repeated_matches_play_one_after_another_each_with_the_next_seed_and_print_each_report()
    {
        // The single run and the repeated one get separate data folders, so that a profile saved
        // by one cannot change how the other starts.
        var alone = new StringWriter();
        Assert.Equal(0, new SimulateCommand(GameOptions.Parse(["simulate", "--mode", "3", "--player", "bot", "--seed", "5", "--seconds", "20",
            "--data", Path.Combine(DataFolder, "alone")], out _), alone, new StringWriter()).Run());
        var output = new StringWriter();
        var options = GameOptions.Parse(["simulate", "--mode", "3", "--player", "bot", "--seed", "5", "--seconds", "20", "--repeat", "3",
            "--data", Path.Combine(DataFolder, "repeated")], out var error);
        Assert.Null(error);

        Assert.Equal(0, new SimulateCommand(options, output, new StringWriter()).Run());

        var reports = new List<JsonElement>();
        // The reports follow each other as separate JSON values, not as an array; without
        // AllowMultipleValues the reader would throw at the second one.
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(output.ToString()), new JsonReaderOptions { AllowMultipleValues = true });
        while (reader.Read()) reports.Add(JsonElement.ParseValue(ref reader));
        Assert.Equal([5, 6, 7], reports.Select(r => r.GetProperty("seed").GetInt32()));
        // The 20 seconds are the limit of each match, not a total shared by the three.
        Assert.All(reports, r => Assert.Equal(20, r.GetProperty("simulatedSeconds").GetDouble(), 2));
        // The first match is the one a single run plays; the next ones are matches of their own, not copies of it.
        Assert.Equal(alone.ToString().Trim(), output.ToString()[..alone.ToString().Trim().Length]);
        // Joins the event count and the ball's JSON into one string, so matches 5 and 6 have to
        // differ in at least one of them.
        Assert.NotEqual(Events(reports[0]).Count + "/" + reports[0].GetProperty("ball"), Events(reports[1]).Count + "/" + reports[1].GetProperty("ball"));
    }

    [Fact]
    public void The_bot_brings_in_the_moving_basket_and_the_report_says_so()
    {
        // The query is lazy: First below plays seeds 1, 2 and so on only until one brings in the
        // moving basket, and throws if none of the four does.
        var seeds = Enumerable.Range(1, 4).Select(seed => Simulate("--mode", "2", "--player", "bot", "--seed", seed.ToString(), "--seconds", "60"));
        var report = seeds.First(r => Events(r).Any(e => e.StartsWith("moving basket")));
        Assert.True(report.GetProperty("basket").GetProperty("moving").GetBoolean());
        Assert.True(report.GetProperty("score").GetInt32() >= 10);
    }

    [Fact]
    public void The_aimed_bot_reports_its_misses()
    {
        var report = Simulate("--mode", "7", "--player", "bot", "--seed", "4", "--seconds", "40");
        // The trailing space matters: "miss " leaves out names that only begin with the same
        // letters, such as "missed".
        var misses = Events(report).Count(e => e.StartsWith("miss "));
        Assert.Equal(misses, report.GetProperty("missedShots").GetDouble());
        Assert.True(Events(report).Count(e => e == "throw") >= 5);
    }

    [Theory]
    [InlineData("--mode", "9")]
    [InlineData("--seconds", "-1")]
    [InlineData("--player", "robot")]
    [InlineData("--frobnicate")]
    [InlineData("--seed")]
    public void A_malformed_option_gets_a_message_not_a_crash(params string[] args)
    {
        // Parse has to return with a message; an exception would fail the test as well.
        GameOptions.Parse(["simulate", .. args], out var error);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
