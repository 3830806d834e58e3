using Swishmark.Match;
using Swishmark.Match.Replays;
using Swishmark.Online.Scenes;

namespace Swishmark.Shell.Sim;

/// <summary>
/// "replay FILE": plays a replay back headless and prints the JSON the match's simulation printed (the same
/// report, from the same frames); an online match's side is played through the online match scene with its
/// room's part from the recording, and its report adds what the online match is (see <see cref="Simulation.ReportOf"/>). A file that cannot be played (cut short, damaged, from another build, of a
/// kind this command does not play) gets one line on standard error and exit code 1, and so does a playback
/// that stops on an error. With --check (a score server's checker), a replay this build cannot judge (another
/// build's, a kind or format it does not play, one side of an online match) exits with <see cref="CannotJudgeExitCode"/>
/// instead: it is not shown to be false.
/// </summary>
public sealed class ReplayCommand(GameOptions options, TextWriter output, TextWriter error)
{
    public const int CannotJudgeExitCode = 3;

    public int Run()
    {
        var read = ReplayFile.Read(options.ReplayFile!);
        if (read.Replay is not { } replay)
            return Refuse(read.Problem!, options.CheckReplay && read.Kind == ReplayProblem.NotThisBuilds ? CannotJudgeExitCode : 1);
        // The boards verify single-player results by their replays only: a checker that played one side of an online
        // match would print a room type where a mode goes, so it does not judge one.
        if (options.CheckReplay && replay.Kind == ReplayKind.Online)
            return Refuse("The replay cannot be checked: it is one side of an online match, which no board verifies by its replay.", CannotJudgeExitCode);
        OnlineReplayRoom? room = null;
        if (replay.Kind == ReplayKind.Online && (room = OnlineReplay.Read(replay, out var problem)) is null) return Refuse(problem!);
        var simulation = new Simulation(options);
        try
        {
            MatchManager manager = room is null ? simulation.Play(replay) : simulation.PlayOnline(replay, room);
            output.WriteLine(simulation.Report(manager));
            return 0;
        }
        catch (Exception e) when (e is not (OutOfMemoryException or StackOverflowException))
        {
            return Refuse($"The replay cannot be played: it stopped on an error ({e.GetType().Name}: {e.Message}).");
        }
        finally
        {
            GameData.DeleteTemporaryFolder();
        }
    }

    private int Refuse(string line, int exitCode = 1)
    {
        error.WriteLine(line.ReplaceLineEndings(" "));
        return exitCode;
    }
}
