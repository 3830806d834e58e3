using Swishmark.Content.Build;
using Swishmark.Engine;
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
if (options.Version)
{
    Console.WriteLine($"Swishmark {GameVersion.Current}");
    return 0;
}
if (options.IconsFolder is { } iconsFolder)
{
    try
    {
        foreach (var file in AppIcons.WriteAll(iconsFolder)) Console.WriteLine(file);
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Could not write the icons into {iconsFolder}: {e.Message}");
        return 1;
    }
}
try
{
    // The window writes the banner into its log file once that is open, away from the thread that opens the
    // window (reading the version and the system's description takes a while).
    if (options.Online || options.Simulate || options.Scores || options.ReplayFile is not null) Log.Write(GameVersion.Banner);
    if (options.ReplayFile is not null) return new ReplayCommand(options, Console.Out, Console.Error).Run();
    if (options.Online) return new OnlineCommand(options, Console.Out).Run();
    if (options.Scores) return new Swishmark.Shell.Rankings.ScoresCommand(options, Console.Out, Console.Error).Run();
    if (options.Simulate) return new SimulateCommand(options, Console.Out, Console.Error).Run();
    return WindowLauncher.Run(options);
}
catch (UnusableFolderException e)
{
    // One line that names the folder and the reason; nothing else is worth showing.
    Console.Error.WriteLine(e.Message);
    return GameData.UnusableFolderExitCode;
}
