using Swishmark.Shell;
using Swishmark.Shell.Sim;

var options = GameOptions.Parse(args, out var error);
if (error is not null)
{
    Console.Error.WriteLine(error);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(GameOptions.Usage);
    return 0;
}
try
{
    if (options.Simulate)
    {
        var simulation = new Simulation(options);
        var manager = simulation.Run();
        Console.WriteLine(simulation.Report(manager));
        return 0;
    }
    return WindowLauncher.Run(options);
}
catch (UnusableFolderException e)
{
    // One line that names the folder and the reason; nothing else is worth showing.
    Console.Error.WriteLine(e.Message);
    return GameData.UnusableFolderExitCode;
}
