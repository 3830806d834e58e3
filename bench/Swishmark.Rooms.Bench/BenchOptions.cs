namespace Swishmark.Rooms.Bench;

/// <summary>
/// A run's shape. The coordinator starts the server and the workers; each worker is a process of its own
/// holding a share of the rooms, so the clients' garbage collections do not pause one another.
/// </summary>
public sealed record BenchOptions(int Rooms, int WarmupSeconds, int Seconds, double Rate, int Workers, Uri? Server, int FirstRoom, string Protocol,
    int SlowReaderPartners = 0, int QuickPlayers = 0, double Arrivals = 100, bool Floor = false, bool Lane = true, int Pairs = 5, bool Memory = false,
    System.Net.IPAddress? Bind = null, bool Steps = false)
{
    public const string Usage =
        "usage: Swishmark.Rooms.Bench [--rooms N (1-5000)] [--warmup S (0-60)] [--seconds S (1-120)] [--rate PER_SECOND (1-60)] [--workers N (1-16)] [--protocol messagepack|json] [--lane on|off]" +
        " [--pairs N (1-9): floor and server runs, alternating, the ratio is their median]" +
        " [--slow-reader PARTNERS (0-15): a second run with a client that never reads]" +
        " [--memory on: the memory of the floor and the room server, idle, under the load, and a minute after it]" +
        "\n   or: Swishmark.Rooms.Bench --quick PLAYERS (2-20000) [--arrivals PER_SECOND (1-1000)]: players entering quick match, time to be paired";

    public bool IsWorker => Server is not null;

    /// <summary>The options, or null when one is unknown or out of bounds (a run is bounded in count and time).</summary>
    // The warm-up is long enough for the start of a large run (all clients beginning at once while the code is
    // still in its first compiled form) to settle before the measured window opens.
    public static BenchOptions? Parse(string[] args)
    {
        BenchOptions? options = new(Rooms: 2000, WarmupSeconds: 10, Seconds: 20, Rate: 20, Workers: 4, Server: null, FirstRoom: 0, Protocol: "messagepack");
        if (args.Length % 2 != 0) return null;
        for (var i = 0; i < args.Length && options is not null; i += 2)
        {
            var text = args[i + 1];
            var number = double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : double.NaN;
            options = args[i] switch
            {
                "--rooms" => options with { Rooms = (int)number },
                "--warmup" => options with { WarmupSeconds = (int)number },
                "--seconds" => options with { Seconds = (int)number },
                "--rate" => options with { Rate = number },
                "--workers" => options with { Workers = (int)number },
                "--first-room" => options with { FirstRoom = (int)number },
                "--protocol" when text is "messagepack" or "json" => options with { Protocol = text },
                "--lane" when text is "on" or "off" => options with { Lane = text == "on" },
                "--slow-reader" => options with { SlowReaderPartners = (int)number },
                "--pairs" => options with { Pairs = (int)number },
                "--memory" when text is "on" => options with { Memory = true },
                "--target" when text is "floor" or "rooms" => options with { Floor = text == "floor" },
                "--quick" => options with { QuickPlayers = (int)number },
                "--arrivals" => options with { Arrivals = number },
                "--bind" when System.Net.IPAddress.TryParse(text, out var local) && System.Net.IPAddress.IsLoopback(local) => options with { Bind = local },
                "--steps" when text is "on" => options with { Steps = true },
                "--worker-of" when Uri.TryCreate(text, UriKind.Absolute, out var server) && server.IsLoopback => options with { Server = server },
                _ => null,
            };
        }
        return options is { Rooms: >= 1 and <= 5000, Seconds: >= 1 and <= 120, WarmupSeconds: >= 0 and <= 60, Rate: >= 1 and <= 60, Workers: >= 1 and <= 16, FirstRoom: >= 0, SlowReaderPartners: >= 0 and <= 15, Pairs: >= 1 and <= 9 }
               && (options.QuickPlayers == 0 || options is { QuickPlayers: >= 2 and <= 20_000, Arrivals: >= 1 and <= 1000 })
            ? options
            : null;
    }

    public string[] WorkerArguments(Uri server, int firstRoom, int rooms) =>
    [
        "--worker-of", server.ToString(), "--first-room", firstRoom.ToString(), "--rooms", rooms.ToString(),
        "--warmup", WarmupSeconds.ToString(), "--seconds", Seconds.ToString(), "--rate", Rate.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "--protocol", Protocol, "--target", Floor ? "floor" : "rooms", "--lane", Lane ? "on" : "off",
        .. Bind is null ? Array.Empty<string>() : ["--bind", Bind.ToString()],
        .. Steps ? ["--steps", "on"] : Array.Empty<string>(),
    ];
}
