using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Swishmark.Content.Build;
using Swishmark.Engine;

namespace Swishmark.Shell.Crash;

/// <summary>
/// Crash reports in the data folder: one text file per crash (time, version, platform, the log's last lines,
/// the exception), and a note naming the newest one so that the next start mentions it once.
/// </summary>
public static class CrashReports
{
    /// <summary>The note naming the newest report the player has not been told about yet.</summary>
    public const string PendingNoteName = "crash-report.pending";

    /// <summary>How many of the log's most recent lines a report carries.</summary>
    public const int LogLines = 80;

    /// <summary>Writes a report and the note; returns the report's full path, or null when nothing could be written.</summary>
    public static string? Write(string folder, Exception error, DateTime utcNow)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, $"crash-{stamp}.txt");
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"crash-{stamp}-{n}.txt");
            File.WriteAllText(path, Describe(error, utcNow), new UTF8Encoding(false));
            File.WriteAllText(Path.Combine(folder, PendingNoteName), Path.GetFileName(path));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A crash report that cannot be written must not hide the crash itself: the caller still shows it.
            Log.Write($"Could not write the crash report in {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The report's text.</summary>
    public static string Describe(Exception error, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.AppendLine("Swishmark crash report");
        text.AppendLine($"Time (UTC): {utcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
        text.AppendLine($"Version: {GameVersion.Current}");
        text.AppendLine($"Platform: {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}");
        text.AppendLine();
        text.AppendLine("Last log lines:");
        var recent = Log.Recent;
        foreach (var line in recent.Skip(Math.Max(0, recent.Count - LogLines))) text.Append("  ").AppendLine(line);
        text.AppendLine();
        text.AppendLine("Error:");
        text.AppendLine(error.ToString());
        return text.ToString();
    }

    /// <summary>
    /// Tells the player about the last crash, once: the sentence goes to the log and to the notices the first
    /// screen shows. Returns it (null when there was nothing to tell).
    /// </summary>
    public static string? AnnounceLastCrash(string folder)
    {
        if (TakePendingNotice(folder) is not { } notice) return null;
        Log.Write(notice);
        Profile.ProfileNotices.Post(notice);
        return notice;
    }

    /// <summary>
    /// The sentence for the player about the last crash, once: the note is removed as it is read. Null when
    /// there was no crash since the last start (or the report it names is gone).
    /// </summary>
    public static string? TakePendingNotice(string folder)
    {
        var note = Path.Combine(folder, PendingNoteName);
        try
        {
            if (!File.Exists(note)) return null;
            var name = Path.GetFileName(File.ReadAllText(note).Trim());
            File.Delete(note);
            var report = Path.Combine(folder, name);
            return name.Length > 0 && File.Exists(report)
                ? $"The game stopped unexpectedly last time. A report was saved to {report}"
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Could not read the crash note {note}: {e.Message}");
            return null;
        }
    }
}
