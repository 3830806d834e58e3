using System.Text.Json;
using Swishmark.Engine;

namespace Swishmark.Meta.Scores;

/// <summary>
/// The score files in the data folder: written whole and atomically, read back whole. A file that cannot be
/// read as what it should hold is kept beside the new one (name.unreadable-DATE-TIME, UTC) and its content
/// starts afresh, so nothing the player had is lost to a damaged file.
/// </summary>
internal static class ScoreFiles
{
    public static T Read<T>(string path, Func<JsonElement, T> parse, T fresh, Func<DateTime> utcNow)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return fresh;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"scores: cannot read {path}: {e.Message}");
            return fresh;
        }
        try
        {
            using var document = JsonDocument.Parse(bytes);
            return parse(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            KeepAside(path, utcNow);
            Log.Write($"scores: {Path.GetFileName(path)} could not be read ({e.Message}); it was kept aside and starts afresh");
            return fresh;
        }
    }

    public static void Write(string path, byte[] content) => AtomicFile.WriteAllBytes(path, content);

    /// <summary>Moves a damaged file out of the way under a name that says when; false when it could not be moved.</summary>
    public static bool KeepAside(string path, Func<DateTime> utcNow)
    {
        try
        {
            File.Move(path, path + ".unreadable-" + utcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture), overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"scores: could not keep {path} aside: {e.Message}");
            return false;
        }
    }
}
