using System.Numerics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Engine.Window;
using Swishmark.Shell;
using Swishmark.Shell.Menu;

/// <summary>
/// Paints a scene of one line of thin letters (a row of l's, as in a scoreboard's small caption) through the
/// window's scene painter at a third of the virtual screen, as the replay viewer and a clip draw a match, and
/// prints how many of the letters' strokes the picture still shows across the line.
/// </summary>
internal static class ThinLetters
{
    public const string Line = "l l l l l l l l l l l l";

    public static int Run(string dataFolder)
    {
        GameData.Use(dataFolder);
        var exit = 1;
        using var window = new GameWindow(services =>
        {
            var host = GameBoot.Start(services, MainMenuScene.Name);
            var frames = 0;
            host.BetweenFrames += () =>
            {
                if (++frames != 10) return;
                var scene = new Scene("thin letters", 0, services);
                scene.Camera.BackgroundColor = Color.Black;
                var canvas = UiBuilder.Canvas(scene, "Canvas");
                UiBuilder.Text(canvas, "Line", Line, 24, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 60));
                const int width = 240, height = 427;
                if (services.ScenePainter?.Paint(scene, width, height, 1 / 60f) is { } rgba)
                {
                    Console.WriteLine("strokes: " + Strokes(rgba, width, height));
                    exit = 0;
                }
                else Console.WriteLine("the scene could not be painted");
                services.RequestQuit();
            };
            return host;
        }, screenshotFile: null, screenshotFrame: 0);
        window.Run();
        return exit;
    }

    /// <summary>Runs of lit columns across the picture: a column is lit where its brightest pixel is at least a third of the brightest.</summary>
    private static int Strokes(byte[] rgba, int width, int height)
    {
        var columns = new int[width];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                columns[x] = Math.Max(columns[x], rgba[(y * width + x) * 4 + 1]);
        var brightest = columns.Max();
        var runs = 0;
        var lit = false;
        foreach (var c in columns)
        {
            var now = c * 3 >= brightest && brightest > 0;
            if (now && !lit) runs++;
            lit = now;
        }
        return runs;
    }
}
