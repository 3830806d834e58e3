namespace Swishmark.Engine.Ui;

/// <summary>
/// The interface's texts by name. A screen asks for a name, never writes the words itself, so every text
/// the player reads sits in one table. A name the table lacks reads as the name in brackets (and is logged
/// once), which a screenshot or a test shows at a glance, rather than as an empty label.
/// </summary>
public sealed class TextTable
{
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public string this[string name]
    {
        get
        {
            if (texts.TryGetValue(name, out var text)) return text;
            if (reportedMissing.Add(name)) Log.Write($"interface: no text named \"{name}\"");
            return "[" + name + "]";
        }
        set => texts[name] = value;
    }

    public bool Has(string name) => texts.ContainsKey(name);

    public IEnumerable<string> Names => texts.Keys;

    /// <summary>Adds a group of texts; a name given twice is refused, so two screens never fight over one.</summary>
    public TextTable Add(IEnumerable<KeyValuePair<string, string>> entries)
    {
        foreach (var (name, text) in entries)
            if (!texts.TryAdd(name, text)) throw new ArgumentException($"The text \"{name}\" is named twice.", nameof(entries));
        return this;
    }

    /// <summary>The text with <c>{0}</c>, <c>{1}</c>, ... filled in.</summary>
    public string Format(string name, params object[] values)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, this[name], values);
}
