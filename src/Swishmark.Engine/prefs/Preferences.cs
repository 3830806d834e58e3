using System.Text.Json;
using System.Text.Json.Nodes;

namespace Swishmark.Engine.Prefs;

/// <summary>
/// The player's settings: typed values by key, kept in "prefs.json" in the persistent data folder. Every
/// change is written at once (setting the value already stored is no change) (to a file beside it, then moved over it, so a crash never leaves half a file).
/// A missing or damaged file reads as no stored values, and a damaged entry as no value for its key (see
/// <see cref="Read"/>). A value asked for with the wrong type reads as absent.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    private static Dictionary<string, JsonNode?>? values;
    private static string? folder;

    /// <summary>Points the store at a folder (the persistent data folder unless a test chooses one).</summary>
    public static void Open(string dataFolder)
    {
        folder = dataFolder;
        values = null;
    }

    private static string Folder => folder ??= AppFolders.PersistentData;
    private static string FilePath => Path.Combine(Folder, FileName);

    private static Dictionary<string, JsonNode?> Values => values ??= Read();

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int fallback = 0)
        => Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<int>(out var i) ? i : fallback;

    public static float GetFloat(string key, float fallback = 0)
    {
        if (!Values.TryGetValue(key, out var n) || n is not JsonValue v) return fallback;
        if (v.TryGetValue<float>(out var f) && float.IsFinite(f)) return f;
        return v.TryGetValue<double>(out var d) && float.IsFinite((float)d) ? (float)d : fallback;
    }

    public static string GetString(string key, string fallback = "")
        => Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public static void SetFloat(string key, float value) => Set(key, float.IsFinite(value) ? JsonValue.Create(value) : JsonValue.Create(0f));
    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) Write();
    }

    public static void DeleteAll()
    {
        Values.Clear();
        Write();
    }

    private static void Set(string key, JsonNode? value)
    {
        // Storing back what is stored already (the settings do at every start) changes nothing: no write.
        if (Values.TryGetValue(key, out var stored) && JsonNode.DeepEquals(stored, value)) return;
        Values[key] = value;
        Write();
    }

    /// <summary>Far more than the settings the game writes (a few hundred bytes); a larger file is not read.</summary>
    public const int LargestReadableFile = 64 * 1024;

    /// <summary>
    /// The stored values. The file is read as the save file is: one too large is not read at all, and an entry
    /// that repeats a key (the first is kept) or whose value is no setting's (not a number, a text or true/false)
    /// is set aside with a line in the log, the others kept. Nothing in the file makes it throw.
    /// </summary>
    private static Dictionary<string, JsonNode?> Read()
    {
        var read = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        try
        {
            using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (file.Length > LargestReadableFile)
            {
                Log.Write($"Settings file is {file.Length} bytes, far more than settings take; using defaults");
                return read;
            }
            var bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Write("Settings file holds no settings; using defaults");
                return read;
            }
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (read.ContainsKey(entry.Name))
                    Log.Write($"Settings file: a second \"{Shown(entry.Name)}\" set aside, the first kept");
                else if (!IsSettingValue(entry.Value))
                    Log.Write($"Settings file: \"{Shown(entry.Name)}\" set aside ({Kind(entry.Value)} is no setting's value)");
                else
                    read[entry.Name] = JsonValue.Create(entry.Value.Clone());
            }
            return read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or System.Security.SecurityException)
        {
            Log.Write("Settings file unreadable; using defaults (" + e.GetType().Name + ")");
            return new();
        }
    }

    private static bool IsSettingValue(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String or JsonValueKind.True or JsonValueKind.False => true,
        JsonValueKind.Number => value.TryGetDouble(out var d) && double.IsFinite(d),
        _ => false,
    };

    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Number => "a number out of range",
        _ => "null",
    };

    // A key as the log shows it: short, and without characters that would break the line.
    private static string Shown(string key)
    {
        var shown = new string(key.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return key.Length > 40 ? shown + "..." : shown;
    }

    private static void Write()
    {
        var root = new JsonObject();
        foreach (var (k, v) in Values) root[k] = v?.DeepClone();
        var temp = FilePath + ".tmp";
        try
        {
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; the player keeps playing.
            Log.Write("Settings could not be saved (" + e.GetType().Name + ")");
        }
    }
}
