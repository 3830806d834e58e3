// Changes the profile and saves it, over and over, until the process is killed. Prints the number of each
// finished save, so that whoever kills it knows the file has been rewritten and which save is the latest.
// Usage: Swishmark.SaveStress <data folder> [keep|claim]
// With "keep", each round first puts an unreadable file in the save's place ("not a save N", written whole),
// loads it, and saves: the save keeps the unreadable file aside before it writes.
// With "claim", the folder is taken as the game takes it at start-up, claim on the folder included.
using Swishmark.Engine;
using Swishmark.Profile;
using Swishmark.Screens.Gates;
using Swishmark.Shell;

var mode = args.Length == 2 ? args[1] : "";
if (args.Length is not (1 or 2) || mode is not ("" or "keep" or "claim"))
{
    Console.Error.WriteLine("usage: Swishmark.SaveStress <data folder> [keep|claim]");
    return 2;
}
var keep = mode == "keep";

// The engine learns the game's name (its folders' names) before the folder is set.
Swishmark.Content.Build.GameIdentity.Apply();
// Set before the store first reads the folder, so the player's own folder is never touched.
Environment.SetEnvironmentVariable(AppFolders.DataEnvironmentVariable, args[0]);
Ssystem.dir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(args[0]));
if (mode == "claim") GameData.Use(args[0]);
var savePath = Ssystem.dir + Ssystem.saveName;

for (var save = 1; ; save++)
{
    if (keep)
    {
        // Written through a rename, so the unreadable file itself is never half there.
        var temporary = savePath + ".stress";
        File.WriteAllText(temporary, UnreadableContent(save));
        File.Move(temporary, savePath, overwrite: true);
        Ssystem.LD();
    }
    PlayerStats.fame = save;
    // A version text of changing length makes the file grow and shrink, so a save that wrote over the old
    // content in place, instead of replacing it, would leave a damaged tail.
    ballHandling.savedBall = new string('v', save % 97);
    Ssystem.SV();
    Console.WriteLine(save);
}

static string UnreadableContent(int round) => "not a save " + round + " " + new string('x', round % 300);
