using System.Text.Json;
using System.Text.Json.Nodes;

namespace Swishmark.Platform.Prefs;

/// <summary>
/// The player's settings: typed values by key, kept in "prefs.json" in the persistent data folder. Every
/// change is written at once (setting the value already stored is no change) (to a file beside it, then moved over it, so a crash never leaves half a file).
/// A missing or damaged file reads as no stored values. A value asked for with the wrong type reads as absent.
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
        if (v.TryGetValue<float>(out var f)) return f;
        return v.TryGetValue<double>(out var d) ? (float)d : fallback;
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

    private static Dictionary<string, JsonNode?> Read()
    {
        try
        {
            if (!File.Exists(FilePath)) return new();
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject;
            if (root is null) return new();
            return root.ToDictionary(p => p.Key, p => p.Value?.DeepClone());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Write("Settings file unreadable; using defaults (" + e.GetType().Name + ")");
            return new();
        }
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
