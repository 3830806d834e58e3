using System.Runtime.CompilerServices;
using Swishmark.Engine;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Ui;
using Swishmark.Engine.Window;

namespace Swishmark.Content.Build;

/// <summary>
/// What the engine learns of the game before anything else runs: its name (which names its folders, its log,
/// its window and its environment variables: SWISHMARK_DATA_DIR, ...), the fonts it draws with and the frame
/// it draws the keyboard's focus with. It is applied as soon as the game's assembly is loaded, before any of
/// its code runs; a program that reaches the engine before the game (a test's set-up, a benchmark) applies it
/// first itself.
/// </summary>
public static class GameIdentity
{
    public const string Name = "Swishmark";

    private static readonly object applying = new();
    private static bool applied;

    [ModuleInitializer]
    internal static void ApplyWhenLoaded() => Apply();

    /// <summary>Hands the engine the game's name and fonts; once is enough, and later calls change nothing.</summary>
    public static void Apply()
    {
        lock (applying)
        {
            if (applied) return;
            AppIdentity.Use(Name);
            Fonts.Use(() => GameFonts.Regular, () => GameFonts.Bold);
            UiFocusLook.Use(Picture.Deferred(Art.ControlPainter.FocusFrame), Art.ControlPainter.FocusSlice, Art.ControlPainter.FocusBand, 3);
            applied = true;
        }
    }
}
