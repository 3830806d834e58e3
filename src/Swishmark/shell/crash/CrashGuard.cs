using Swishmark.Engine;
using Swishmark.Engine.Scenes;

namespace Swishmark.Shell.Crash;

/// <summary>Turns an error that escaped a frame into a report in the data folder and the crash screen.</summary>
public static class CrashGuard
{
    /// <summary>Writes the report into <paramref name="folder"/> (and says so on standard error) and gives the screen that tells the player.</summary>
    public static SceneDefinition Report(Exception error, string folder, Action close)
    {
        Log.Write("The game stopped on an error: " + error.Message);
        var path = CrashReports.Write(folder, error, DateTime.UtcNow);
        Console.Error.WriteLine(path is null ? "Swishmark stopped on an error: " + error : "Swishmark stopped on an error; report: " + path);
        return CrashScene.Definition(path, close);
    }
}
