using System.Diagnostics;
using System.Text.Json;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rankings;

/// <summary>What playing a replay found.</summary>
public enum ReplayFinding
{
    /// <summary>The replay played to its end; <see cref="ReplayVerdict.Board"/> and the rest say how it ended.</summary>
    Played,
    /// <summary>The checker refused the replay (cut short, damaged, forged, another build): it proves nothing and its result is refused.</summary>
    Unplayable,
    /// <summary>No checker, or it could not answer in time: the result stays unverified.</summary>
    NotChecked,
}

/// <summary>A check's answer: what was found and, when the replay played, the match it played to.</summary>
public sealed record ReplayVerdict(ReplayFinding Finding, string Board = "", int Score = 0, int Fame = 0, bool Ended = false, string Reason = "");

/// <summary>
/// Plays a result's replay with the game's own match code, in a process of the game's (the node never loads
/// the game): the replay goes into a file of the node's own, named by the node, in a folder of its own under the
/// temporary folder; the game runs as "replay FILE" with its arguments given one by one (never through a
/// shell: "replay FILE --check"), for at most <see cref="RankingsSection.ReplayCheckSeconds"/>, at most
/// <see cref="RankingsSection.ReplayChecksAtOnce"/> at a time, and what it prints is read up to a bound. It
/// prints the match's JSON (exit code 0), or one line saying why the replay cannot be played (exit code 1), or
/// why it cannot judge it (exit code 3: another build's replay, which leaves the result unverified).
/// </summary>
public sealed class ReplayChecker(RankingsSection settings, ILogger<ReplayChecker> logger) : IDisposable
{
    private const int MaxOutputBytes = 4 * 1024 * 1024;
    private const int MaxErrorBytes = 4 * 1024;

    /// <summary>The checker's exit code for a replay it cannot judge (another build's).</summary>
    public const int CannotJudge = 3;

    private readonly SemaphoreSlim turns = new(Math.Max(1, settings.ReplayChecksAtOnce));

    public bool IsConfigured => settings.ReplayChecker.Length > 0;

    /// <summary>The folder the replays are written into while they are played.</summary>
    public static string WorkFolder => Path.Combine(Path.GetTempPath(), "swishmark-rooms-replays");

    public async Task<ReplayVerdict> CheckAsync(byte[] replay, CancellationToken cancellation)
    {
        if (!IsConfigured) return new ReplayVerdict(ReplayFinding.NotChecked, Reason: "no replay checker is set");
        using var time = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        time.CancelAfter(TimeSpan.FromSeconds(settings.ReplayCheckSeconds));
        try
        {
            await turns.WaitAsync(time.Token);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            return NotChecked("every checker was busy for the check's whole time");
        }
        string? file = null;
        try
        {
            Directory.CreateDirectory(WorkFolder);
            file = Path.Combine(WorkFolder, Guid.NewGuid().ToString("N") + ".swreplay");
            await using (var stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                await stream.WriteAsync(replay, time.Token);
            return await Play(file, time.Token, cancellation);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            return NotChecked($"the checker did not answer within {settings.ReplayCheckSeconds} seconds");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return NotChecked("the checker could not be run: " + e.Message);
        }
        finally
        {
            turns.Release();
            if (file is not null) TryDelete(file);
        }
    }

    private async Task<ReplayVerdict> Play(string file, CancellationToken time, CancellationToken cancellation)
    {
        var start = StartInfo(settings.ReplayChecker);
        start.ArgumentList.Add("replay");
        start.ArgumentList.Add(file);
        start.ArgumentList.Add("--check");
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the checker did not start");
        try
        {
            var output = ReadBounded(process.StandardOutput.BaseStream, MaxOutputBytes, time);
            var errors = ReadBounded(process.StandardError.BaseStream, MaxErrorBytes, time);
            await process.WaitForExitAsync(time);
            var (printed, line) = (await output, System.Text.Encoding.UTF8.GetString(await errors).Trim());
            return process.ExitCode switch
            {
                0 => Read(printed),
                1 => new ReplayVerdict(ReplayFinding.Unplayable, Reason: line.Length > 0 ? FirstLine(line) : "the replay cannot be played"),
                // Another build's replay, or one of a kind the checker does not play: it shows nothing either way.
                CannotJudge => NotChecked("the checker cannot judge the replay" + (line.Length > 0 ? ": " + FirstLine(line) : "")),
                var code => NotChecked($"the checker stopped with exit code {code}" + (line.Length > 0 ? ": " + FirstLine(line) : "")),
            };
        }
        finally
        {
            if (!process.HasExited)
            {
                try { process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
            }
        }
    }

    /// <summary>How the checker is started: a .dll with the dotnet host that runs this node (or the one on the PATH), anything else as itself.</summary>
    private static ProcessStartInfo StartInfo(string checker)
    {
        ProcessStartInfo start;
        if (checker.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
                : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
            start = new ProcessStartInfo(host);
            start.ArgumentList.Add(checker);
        }
        else start = new ProcessStartInfo(checker);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = false;
        start.UseShellExecute = false;
        start.CreateNoWindow = true;
        return start;
    }

    /// <summary>The match the checker printed: its mode's board, score, fame and whether it ended.</summary>
    private ReplayVerdict Read(byte[] printed)
    {
        try
        {
            using var json = JsonDocument.Parse(printed);
            var root = json.RootElement;
            var mode = root.GetProperty("mode").GetInt32();
            if (mode is < 0 or >= ScoreBoards.Modes) return NotChecked($"the checker printed mode {mode}");
            return new ReplayVerdict(ReplayFinding.Played, ScoreBoards.Mode(mode), root.GetProperty("score").GetInt32(),
                root.GetProperty("fame").GetInt32(), root.GetProperty("gameEnded").GetBoolean());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return NotChecked("the checker printed no match's JSON: " + e.Message);
        }
    }

    private ReplayVerdict NotChecked(string reason)
    {
        logger.LogWarning("A replay was not checked: {Reason}", reason);
        return new ReplayVerdict(ReplayFinding.NotChecked, Reason: reason);
    }

    private static async Task<byte[]> ReadBounded(Stream stream, int maxBytes, CancellationToken cancellation)
    {
        var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        // What comes past the bound is read and dropped, so the checker never blocks on a full pipe.
        while ((read = await stream.ReadAsync(buffer, cancellation)) > 0)
            if (kept.Length < maxBytes) kept.Write(buffer, 0, (int)Math.Min(read, maxBytes - kept.Length));
        return kept.ToArray();
    }

    private static string FirstLine(string text) => text.Split('\n', 2)[0].Trim() is var line && line.Length > 300 ? line[..300] : text.Split('\n', 2)[0].Trim();

    private void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("A checked replay's file could not be deleted: {Message}", e.Message);
        }
    }

    public void Dispose() => turns.Dispose();
}
