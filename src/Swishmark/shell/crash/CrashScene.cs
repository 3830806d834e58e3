using System.Numerics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using static Swishmark.Engine.Ui.UiBuilder;

namespace Swishmark.Shell.Crash;

/// <summary>
/// What the player sees after an error stopped the game: a short message, where the report is, and a way
/// out. Drawn from plain shapes and text only, so it shows even when the game's pictures are what failed.
/// </summary>
public static class CrashScene
{
    public const string Name = "crash";
    public const string Title = "Something went wrong";

    /// <param name="reportPath">The report's path, or null when it could not be written.</param>
    /// <param name="close">Closes the game.</param>
    public static SceneDefinition Definition(string? reportPath, Action close) => new(Name, scene => Build(scene, reportPath, close));

    public static string Message(string? reportPath) => reportPath is null
        ? "The game stopped because of an error, and the report could not be saved.\nYour profile is as it was at the last save."
        : $"The game stopped because of an error.\nA report was saved to:\n{reportPath}\nYour profile is as it was at the last save.";

    private static IEnumerable<float> Build(Scene scene, string? reportPath, Action close)
    {
        var canvas = Canvas(scene, "Crash Canvas");
        Image(canvas, "Backdrop", null, new Color(16, 20, 40), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, stretch: true, blocksPointer: true);
        var panel = Image(canvas, "Crash Panel", null, new Color(34, 42, 78), new(0.5f, 0.5f), Vector2.Zero, new(640, 620)).GameObject;
        Text(panel, "Crash Title", Title, 46, new(0.5f, 0), new(0, 60), new(600, 70), bold: true, color: new Color(255, 205, 60));
        Text(panel, "Crash Message", Message(reportPath), 26, new(0.5f, 0.5f), new(0, -10), new(600, 330));
        Button(panel, "Crash Close", null, new Color(230, 80, 50), new(0.5f, 1), new(0, -80), new(300, 90), close, caption: "Close");
        yield return 1f;
    }
}
