using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Swishmark.Profile;

/// <summary>
/// The save file's innermost layer: a snapshot as one pretty-printed JSON object, members in the snapshot's
/// field order. Reading accepts any member order and any whitespace.
/// </summary>
internal static class SaveFileJson
{
    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // Only quotes, backslashes and control characters are escaped; anything outside ASCII later turns
        // into "?" when the text is encoded, as the file has always had it (the profile holds none).
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(structure s)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            w.WriteStartObject();
            foreach (var field in ProfileFieldTable.All)
                WriteMember(w, field, field.Snapshot.GetValue(s)!);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteMember(Utf8JsonWriter w, ProfileField field, object value)
    {
        switch (field.Kind)
        {
            case FieldKind.Int: w.WriteNumber(field.Name, (int)value); break;
            case FieldKind.Bool: w.WriteBoolean(field.Name, (bool)value); break;
            case FieldKind.Text: w.WriteString(field.Name, WithoutLoneSurrogates((string)value)); break;
            case FieldKind.IntList:
                w.WriteStartArray(field.Name);
                foreach (var v in (int[])value) w.WriteNumberValue(v);
                w.WriteEndArray();
                break;
            case FieldKind.BoolList:
                w.WriteStartArray(field.Name);
                foreach (var v in (bool[])value) w.WriteBooleanValue(v);
                w.WriteEndArray();
                break;
        }
    }

    /// <summary>
    /// A text that can be written: half of a surrogate pair (which the JSON writer refuses) becomes "?", as
    /// every other character outside ASCII does once the text is encoded.
    /// </summary>
    private static string WithoutLoneSurrogates(string text)
    {
        if (!text.Any(char.IsSurrogate)) return text;
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) i++;
            else if (char.IsSurrogate(chars[i])) chars[i] = '?';
        }
        return new string(chars);
    }

    /// <summary>
    /// Reads a snapshot, or returns null when the text is not a JSON object or a member has the wrong JSON
    /// type (a number where a list belongs, a fraction or an out-of-range integer, null, a text that is not
    /// whole, ...). No text makes it throw.
    /// <para>
    /// What the file leaves out is taken from the live profile, which at start-up, when the game loads,
    /// still holds the fresh profile's defaults: a missing member keeps its default. Every list is then
    /// brought to its fixed length: entries past the end are dropped, missing ones take the fresh profile's
    /// value for that id, because the game indexes the lists by fixed ids. Unknown members are ignored.
    /// </para>
    /// </summary>
    public static structure? Read(string json) => Read(json, out _, out _);

    /// <inheritdoc cref="Read(string)"/>
    /// <param name="problem">Why the text could not be read, for the log; null when it was read.</param>
    /// <param name="unknownMembers">Members this game does not know, as a newer game may write them.</param>
    public static structure? Read(string json, out string? problem, out List<string> unknownMembers)
    {
        unknownMembers = [];
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it holds a JSON " + document.RootElement.ValueKind.ToString().ToLowerInvariant() + ", not an object";
                return null;
            }
            var s = new structure();
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (ProfileFieldTable.ByName.TryGetValue(member.Name, out var field))
                    field.Snapshot.SetValue(s, ReadMember(field, member.Value));
                else
                    unknownMembers.Add(member.Name);
            }
            BringListsToFixedLengths(s);
            problem = null;
            return s;
        }
        catch (WrongMemberType e)
        {
            problem = $"its member \"{e.Member}\" is not {e.Expected}";
            return null;
        }
        catch (Exception e)
        {
            // Whatever the text holds (half a surrogate pair, nesting too deep, ...), it is only unreadable.
            problem = "it is not a profile (" + e.GetType().Name + ")";
            return null;
        }
    }

    private static object ReadMember(ProfileField field, JsonElement v) => field.Kind switch
    {
        FieldKind.Int => Int(field, v),
        FieldKind.Bool => Bool(field, v),
        FieldKind.Text => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new WrongMemberType(field.Name, "a text"),
        FieldKind.IntList => Array(field, v).Select(e => Int(field, e)).ToArray(),
        FieldKind.BoolList => Array(field, v).Select(e => Bool(field, e)).ToArray(),
        _ => throw new ArgumentOutOfRangeException(nameof(field)),
    };

    private static void BringListsToFixedLengths(structure s)
    {
        foreach (var field in ProfileFieldTable.All)
        {
            if (field.Kind is not (FieldKind.IntList or FieldKind.BoolList)) continue;
            var read = (Array)field.Snapshot.GetValue(s)!;
            var fresh = (Array)field.Fresh();
            System.Array.Copy(read, fresh, Math.Min(read.Length, fresh.Length));
            field.Snapshot.SetValue(s, fresh);
        }
    }

    private static int Int(ProfileField field, JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new WrongMemberType(field.Name, "a whole number in range");

    private static bool Bool(ProfileField field, JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new WrongMemberType(field.Name, "true or false"),
    };

    private static JsonElement.ArrayEnumerator Array(ProfileField field, JsonElement v) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw new WrongMemberType(field.Name, "a list");

    private sealed class WrongMemberType(string member, string expected) : Exception
    {
        public string Member { get; } = member;
        public string Expected { get; } = expected;
    }
}
