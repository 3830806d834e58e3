using Swishmark.Profile;

namespace Swishmark.Shell.Sim;

/// <summary>
/// "simulate": plays one match headless and prints its report. A match whose end could not be saved (a full
/// disk, a folder made read-only meanwhile) is said so on the error output and ends with a failing exit code,
/// so a script never takes an unsaved run for a saved one; so is a replay that <c>--record</c> could not write.
/// With <c>--repeat N</c> it plays N matches one after another in this process, each report printed in turn.
/// </summary>
public sealed class SimulateCommand(GameOptions options, TextWriter output, TextWriter errors)
{
    public const int UnsavedExitCode = 1;

    public int Run()
    {
        for (var match = 0; match < options.Repeat; match++)
        {
            var exit = RunOne(match);
            if (exit != 0) return exit;
        }
        return 0;
    }

    private int RunOne(int match)
    {
        var simulation = new Simulation(options, match);
        var manager = simulation.Run();
        var submission = options.Server is null ? null : Rankings.ResultSubmission.Send(options, manager, simulation.Recording);
        output.WriteLine(simulation.Report(manager, submission));
        var recorded = options.RecordFile is not { } record || simulation.WriteRecording(record, errors);
        if (Ssystem.LastSaveProblem is { } problem)
        {
            errors.WriteLine($"The profile could not be saved at the end of the match ({problem}).");
            return UnsavedExitCode;
        }
        return recorded ? 0 : UnsavedExitCode;
    }
}
