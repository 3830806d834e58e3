using System.Text.Json;

namespace Swishmark.Engine;

/// <summary>
/// A small JSON settings file in the persistent data folder (or the file an environment variable names):
/// its defaults when it is missing, and when it is broken too, with a log line saying why it was ignored.
/// </summary>
public static class SettingsFile
{
    public static T Load<T>(string environmentVariable, string fileName, Func<string, T> parse, T defaults, string logTopic)
    {
        var path = Environment.GetEnvironmentVariable(environmentVariable) is { Length: > 0 } p ? p : Path.Combine(AppFolders.PersistentData, fileName);
        if (!File.Exists(path)) return defaults;
        try
        {
            return parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Write($"{logTopic}: ignoring {path}: {e.Message}");
            return defaults;
        }
    }

    /// <summary>The file's top-level object; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static JsonElement ParseObject(string json, string expected = "expected an object")
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(json);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON ({e.Message})");
        }
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException(expected);
        return root;
    }
}
