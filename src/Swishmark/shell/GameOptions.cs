using System.Globalization;

namespace Swishmark.Shell;

/// <summary>
/// The command line. Until the menu lets the player choose, --mode, --court, --skin and --ball pick what
/// the profile holds; "simulate" runs one match headless and prints what happened.
/// </summary>
public sealed class GameOptions
{
    public bool Simulate { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>Set by "icons DIR": write the game's icon files there and exit (used by the release build).</summary>
    public string? IconsFolder { get; private set; }
    public int? Mode { get; private set; }
    public int? Court { get; private set; }
    public int? Skin { get; private set; }
    public int? Ball { get; private set; }
    public float? Seconds { get; private set; }
    public string Player { get; private set; } = "idle";
    public int? Seed { get; private set; }
    public string? DataFolder { get; private set; }
    public string? ScreenshotFile { get; private set; }
    public int Frames { get; private set; } = 60;

    public const string Usage = """
        Swishmark - a basketball shooting game.

        Usage:
          Swishmark [options]              play in a window
          Swishmark simulate [options]     play one match headless, as fast as possible, and print it as JSON
          Swishmark icons DIR              write the game's icon (PNG sizes, .ico, .icns) into DIR

        Choosing the match (until the menu does it, these set what the profile holds):
          --mode N       mode 0-7: 0 free practice, 1 aim practice, 2-4 flexible leagues, 5-7 aimed leagues
          --court N      court 0-3
          --skin N       ball skin 0-18
          --ball N       ball 0-4 in the mode's style (flexible or aimed)

        Simulation:
          --seconds S    stop after S seconds of match time (default: play to the end of the match)
          --player P     idle (never touches the screen) or bot (throws at the basket through the pointer)
          --seed N       the random seed; the same seed gives the same run
          --data DIR     the folder of the profile and settings (default: a fresh temporary folder, so a
                         simulation never touches the player's own profile)

        Window:
          --player bot                   watch the simulation's player play in the window
          --screenshot FILE --frames N   save frame N (default 60) as a PNG and exit
          --data DIR                     use this profile folder instead of the player's own

          --version      print the game's version
          --help         this text
        """;

    /// <summary>Reads the arguments; a malformed one gives a message for the player, not a crash.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{a} needs a value.");
            try
            {
                switch (a)
                {
                    case "simulate": o.Simulate = true; break;
                    case "--help" or "-h" or "help": o.Help = true; break;
                    case "--version" or "version": o.Version = true; break;
                    case "icons": o.IconsFolder = Next(); break;
                    case "--mode": o.Mode = Int(Next(), a, 0, 7); break;
                    case "--court": o.Court = Int(Next(), a, 0, 3); break;
                    case "--skin": o.Skin = Int(Next(), a, 0, 18); break;
                    case "--ball": o.Ball = Int(Next(), a, 0, 4); break;
                    case "--seconds":
                        var s = float.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture);
                        if (!(s > 0) || float.IsInfinity(s)) throw new FormatException("--seconds must be a positive number.");
                        o.Seconds = s;
                        break;
                    case "--player":
                        o.Player = Next();
                        if (o.Player is not ("idle" or "bot")) throw new FormatException("--player must be idle or bot.");
                        break;
                    case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--data": o.DataFolder = Next(); break;
                    case "--screenshot": o.ScreenshotFile = Next(); break;
                    case "--frames": o.Frames = Int(Next(), a, 1, 1_000_000); break;
                    default: throw new FormatException($"Unknown option \"{a}\". Try --help.");
                }
            }
            catch (FormatException e)
            {
                error = e.Message.Contains("--") || e.Message.Contains("option") ? e.Message : $"{a}: {e.Message}";
                return o;
            }
        }
        return o;
    }

    private static int Int(string text, string option, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new FormatException($"{option} must be a whole number from {min} to {max}.");
        return v;
    }
}
