using System.Globalization;

namespace Swishmark.Shell;

/// <summary>
/// The command line. The game opens on the main menu; --scene game opens a match at once, with --mode,
/// --court, --skin and --ball picking what the profile holds (for development); "simulate" runs one match
/// headless and prints what happened.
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
    /// <summary>simulate --repeat N: N matches back to back in one process (timing long runs).</summary>
    public int Repeat { get; private set; } = 1;
    /// <summary>How many times faster than the real clock a headless online match runs (both players give the same).</summary>
    public double Speed { get; private set; } = 1;
    public string Player { get; private set; } = "idle";
    /// <summary>Whether --player was given (the online command then plays the match once it has loaded).</summary>
    public bool PlayerGiven { get; private set; }
    public int? Seed { get; private set; }
    public string? DataFolder { get; private set; }
    public string? ScreenshotFile { get; private set; }
    public int Frames { get; private set; } = 60;
    public double? FramesPerSecond { get; private set; }
    public string? ReviewFolder { get; private set; }
    private string? scene;

    /// <summary>The scene to open: the menu unless --scene says otherwise (a window demo player opens the match).</summary>
    public string Scene => scene ?? (Player == "bot" ? "game" : "menu");
    public string? Panel { get; private set; }
    /// <summary>--meet: the room two copies of the game meet in, without the lobby (development and reviews).</summary>
    public string? MeetRoom { get; private set; }
    public bool ReportFirstFrame { get; private set; }
    public bool Online { get; private set; }
    public string? CreateKind { get; private set; }
    public string? JoinName { get; private set; }
    public string? QuickKind { get; private set; }
    public string? PlayerName { get; private set; }
    public Uri? Server { get; private set; }
    public string? Region { get; private set; }
    public float OnlineTimeout { get; private set; } = 120;
    public int? Coins { get; private set; }
    /// <summary>"scores": print a score board as the server gives it.</summary>
    public bool Scores { get; private set; }
    public string? Board { get; private set; }
    public string? Period { get; private set; }
    public int Limit { get; private set; } = Swishmark.Rooms.Protocol.ScoreBoards.DefaultLimit;
    /// <summary>--around: the rows around this data folder's player instead of the top.</summary>
    public bool Around { get; private set; }
    /// <summary>"replay FILE": play that replay headless and print its match's JSON.</summary>
    public string? ReplayFile { get; private set; }
    /// <summary>replay FILE --check: as a score server's checker runs it (a replay this build cannot judge exits with 3).</summary>
    public bool CheckReplay { get; private set; }
    /// <summary>simulate --record FILE: write the match's replay there too.</summary>
    public string? RecordFile { get; private set; }
    /// <summary>--replay FILE: open that replay in the window's replay viewer.</summary>
    public string? WatchFile { get; private set; }
    /// <summary>--clip FILE (with --replay): write the replay's clip there and exit.</summary>
    public string? ClipFile { get; private set; }

    /// <summary>The board "scores" prints: --board, else the board of --mode.</summary>
    public string? ScoreBoard => Board ?? (Mode is { } m ? Swishmark.Rooms.Protocol.ScoreBoards.Mode(m) : null);

    /// <summary>The panels --panel can open on the menu.</summary>
    public static readonly IReadOnlyList<string> Panels = ["modes", "challenges", "settings", "share", "online", "lobby", "leaderboard", "replays", .. Meta.ShopPanels.Names];

    public const string Usage = """
        Swishmark - a basketball shooting game.

        Usage:
          Swishmark [options]              play in a window, starting at the main menu
          Swishmark simulate [options]     play one match headless, as fast as possible, and print it as JSON
          Swishmark online --create free|aimed [options]
          Swishmark online --join NAME [options]
          Swishmark online --quick free|aimed [options]
                                           go through the online lobby headless, print what happens as JSON
                                           lines, end when the online match has loaded (exit 0) or the attempt
                                           failed (exit 1, with the lobby's message)
          Swishmark scores --server URL --mode N|--board NAME [options]
                                           print a score board's JSON as the server gives it
          Swishmark replay FILE            play a replay headless and print its match's JSON, as simulate printed
                                           it (a file that cannot be played: one line, exit 1)
                                           (--check: as a score server's checker; a replay of another
                                           build, which it cannot judge, exits with 3)
          Swishmark --replay FILE          watch a replay in the window
          Swishmark icons DIR              write the game's icon (PNG sizes, .ico, .icns) into DIR

        Starting somewhere else (for development and reviews):
          --scene S      menu (the default) or game: open the match at once, with the choices below;
                         online: the online match's scene on its own, with no opponent (--mode 0 or 1 for its room type)
          --meet NAME    two copies given the same NAME meet in that room without the lobby and play the online
                         match (--mode 1 for aimed throws; --player bot presses ready and plays)
          --panel P      on the menu, open a panel at once: modes (the mode selection; with --mode N, that mode chosen),
                         challenges, settings, leaderboard (with --mode N, that mode's board; --period week|all),
                         replays (the kept replays),
                         or share (shares the menu's picture and opens the share dialog);
                         online (the online play screen), lobby (the lobby's region choice);
                         shop-balls, shop-skins, shop-courts (the shop's pages), shop-dialog (a ball's dialog),
                         advert (the game's own advert, shown over the shop)

        Choosing the match (with --scene game these set what the profile holds; in the menu the mode selection does):
          --mode N       mode 0-7: 0 free practice, 1 aim practice, 2-4 flexible leagues, 5-7 aimed leagues
          --court N      court 0-3
          --skin N       ball skin 0-18
          --ball N       ball 0-4 in the mode's style (flexible or aimed)

        Simulation:
          --seconds S    stop after S seconds of match time (default: play to the end of the match)
          --player P     idle (never touches the screen) or bot (throws at the basket through the pointer)
          --seed N       the random seed; the same seed gives the same run
          --speed N      a headless online match runs N times faster than the real clock (default 1; both
                         players give the same N)
          --data DIR     the folder of the profile and settings (default: a fresh temporary folder, so a
                         simulation never touches the player's own profile)
          --server URL   after the match, send its result to this score server (the JSON then says
                         "submitted" and, when it was, "rank"); a result that cannot go waits in DIR
          --name NAME    the player's name on the score boards (stored in the settings)
          --record FILE  write the match's replay into FILE (replay FILE plays it back)
          --repeat N     play N matches back to back in the one process, the seed one higher each time, and
                         print each one's JSON in turn (for timing long runs; not with --record or --server)

        Score boards (with scores):
          --server URL   the score server (a room server)
          --mode N       the board of mode N's best scores; or --board fame, --board online, --board mode-N
          --period P     week (this ISO week, UTC) or all (all time, the default)
          --limit N      rows, 1 to 100 (default 10)
          --data DIR     this player's folder: its results that wait are sent first; --around then shows
                         the rows around this player instead of the top

        Online (with online):
          --create K     create a room of kind free or aimed, print its name, wait for the other player
          --join NAME    join the room of that name
          --quick K      quick match: wait for any opponent of kind free or aimed in the region
          --name NAME    the player's name the opponent sees (stored in the settings, as the settings panel does)
          --server URL   the room server every region goes to (default: the game's rooms.json, else this
                         machine, where the game starts its own server if none answers)
          --region CODE  the lobby's region: "" (best), us, usw, eu, in, cae, asia, au, jp, ru, rue, za, sa,
                         kr or tr (default "")
          --timeout S    give up after S seconds (default 120): the attempt is cancelled and its fee returned
          --data DIR     the profile's folder (default: a fresh temporary folder)
          --coins N      set the profile's coins first (also in the window: for development and reviews)
          --player P     once the match has loaded, play it to its end: bot presses ready and throws, idle
                         presses ready and never throws; the last line is the match's end as one JSON object
          --speed N      play the match N times faster than the real clock (both players give the same N)

        Window:
          --player bot                   watch the simulation's player play a match in the window (opens the match)
          --screenshot FILE --frames N   save frame N (default 60) as a PNG and exit
          --data DIR                     use this profile folder instead of the player's own
          --fps N                        keep N frames a second (default: the display's refresh, or 60)
          --review DIR                   play a set of review scenes (each court, the cards, the streak
                                         banner, the panels, the aimed guide) on a fresh profile, save a
                                         screenshot of each into DIR, and exit
          --report-first-frame           print the seconds from process start to the first drawn frame, then exit
          --replay FILE                  open the replay viewer on FILE (with --clip OUT: write the clip of
                                         its last basket into OUT and exit)
          F11 or Alt+Enter               full screen on and off; Esc pauses a match and closes the open panel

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
                    case "--speed":
                        var speed = double.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture);
                        if (!(speed > 0) || double.IsInfinity(speed)) throw new FormatException("--speed must be a positive number.");
                        o.Speed = speed;
                        break;
                    case "--player":
                        o.Player = Next();
                        o.PlayerGiven = true;
                        if (o.Player is not ("idle" or "bot")) throw new FormatException("--player must be idle or bot.");
                        break;
                    case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--data": o.DataFolder = Next(); break;
                    case "--screenshot": o.ScreenshotFile = Next(); break;
                    case "--frames": o.Frames = Int(Next(), a, 1, 1_000_000); break;
                    case "--fps": o.FramesPerSecond = Int(Next(), a, 20, 500); break;
                    case "--review": o.ReviewFolder = Next(); break;
                    case "--scene":
                        o.scene = Next();
                        if (o.scene is not ("menu" or "game" or "online"))
                            throw new FormatException("--scene must be menu, game or online.");
                        break;
                    case "--meet":
                        o.MeetRoom = Next();
                        if (o.MeetRoom.Length is 0 or > 32) throw new FormatException("--meet needs a room name of 1 to 32 characters.");
                        break;
                    case "--panel":
                        o.Panel = Next();
                        if (!Panels.Contains(o.Panel)) throw new FormatException($"--panel must be one of: {string.Join(", ", Panels)}.");
                        break;
                    case "--report-first-frame": o.ReportFirstFrame = true; break;
                    case "online": o.Online = true; break;
                    case "--create":
                        o.CreateKind = Next();
                        if (o.CreateKind is not ("free" or "aimed")) throw new FormatException("--create must be free or aimed.");
                        break;
                    case "--join": o.JoinName = Next(); break;
                    case "--name":
                        o.PlayerName = Next();
                        if (Swishmark.Rooms.Protocol.PlayerNames.Problem(o.PlayerName) is { } badName) throw new FormatException("--name: " + badName);
                        break;
                    case "--quick":
                        o.QuickKind = Next();
                        if (o.QuickKind is not ("free" or "aimed")) throw new FormatException("--quick must be free or aimed.");
                        break;
                    case "--server":
                        if (!Uri.TryCreate(Next(), UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https"))
                            throw new FormatException("--server must be an http or https address.");
                        o.Server = server;
                        break;
                    case "--region":
                        o.Region = Next();
                        if (Swishmark.Online.Lobby.LobbyRegions.IndexOf(o.Region) < 0)
                            throw new FormatException("--region must be one of the lobby's codes: \"\", us, usw, eu, in, cae, asia, au, jp, ru, rue, za, sa, kr, tr.");
                        break;
                    case "--timeout":
                        var t = float.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture);
                        if (!(t > 0) || float.IsInfinity(t)) throw new FormatException("--timeout must be a positive number.");
                        o.OnlineTimeout = t;
                        break;
                    case "--coins": o.Coins = Int(Next(), a, 0, 1_000_000_000); break;
                    case "scores": o.Scores = true; break;
                    case "--board":
                        o.Board = Next();
                        if (!Swishmark.Rooms.Protocol.ScoreBoards.IsBoard(o.Board))
                            throw new FormatException($"--board must be one of: {string.Join(", ", Swishmark.Rooms.Protocol.ScoreBoards.All)}.");
                        break;
                    case "--period":
                        o.Period = Next();
                        if (!Swishmark.Rooms.Protocol.ScoreBoards.IsPeriod(o.Period)) throw new FormatException("--period must be week or all.");
                        break;
                    case "--limit": o.Limit = Int(Next(), a, 1, Swishmark.Rooms.Protocol.ScoreBoards.MaxLimit); break;
                    case "--around": o.Around = true; break;
                    case "replay": o.ReplayFile = Next(); break;
                    case "--record": o.RecordFile = Next(); break;
                    case "--repeat": o.Repeat = Int(Next(), a, 1, 10_000); break;
                    case "--check": o.CheckReplay = true; break;
                    case "--replay": o.WatchFile = Next(); break;
                    case "--clip": o.ClipFile = Next(); break;
                    default: throw new FormatException($"Unknown option \"{a}\". Try --help.");
                }
            }
            catch (FormatException e)
            {
                error = e.Message.Contains("--") || e.Message.Contains("option") ? e.Message : $"{a}: {e.Message}";
                return o;
            }
        }
        if (o.Online && new[] { o.CreateKind, o.JoinName, o.QuickKind }.Count(a => a is not null) != 1)
            error = "online needs one of --create free|aimed, --join NAME or --quick free|aimed.";
        else if (o.Scores && (o.Server is null || o.ScoreBoard is null))
            error = "scores needs --server URL and --mode N or --board NAME.";
        else if (o.Around && o.DataFolder is null)
            error = "--around needs --data DIR: the rows around that folder's player.";
        else if (o.RecordFile is not null && !o.Simulate)
            error = "--record goes with simulate.";
        else if (o.Repeat > 1 && (!o.Simulate || o.RecordFile is not null || o.Server is not null))
            error = "--repeat goes with simulate, without --record or --server.";
        else if (o.CheckReplay && o.ReplayFile is null)
            error = "--check goes with replay FILE.";
        else if (o.ClipFile is not null && o.WatchFile is null)
            error = "--clip goes with --replay FILE.";
        return o;
    }

    private static int Int(string text, string option, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new FormatException($"{option} must be a whole number from {min} to {max}.");
        return v;
    }
}
