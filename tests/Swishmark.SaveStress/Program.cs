// Changes the profile and saves it, over and over, until the process is killed. Prints the number of each
// finished save, so that whoever kills it knows the file has been rewritten and which save is the latest.
// Usage: Swishmark.SaveStress <data folder>
using Swishmark.Platform;
using Swishmark.Profile;
using Swishmark.Shell;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Swishmark.SaveStress <data folder>");
    return 2;
}

// Set before the store first reads the folder, so the player's own folder is never touched.
Environment.SetEnvironmentVariable(AppFolders.DataEnvironmentVariable, args[0]);
Ssystem.dir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(args[0]));

for (var save = 1; ; save++)
{
    PlayerStats.fame = save;
    // A version text of changing length makes the file grow and shrink, so a save that wrote over the old
    // content in place, instead of replacing it, would leave a damaged tail.
    ballHandling.savedBall = new string('v', save % 97);
    Ssystem.SV();
    Console.WriteLine(save);
}
