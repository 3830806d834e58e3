using System.Globalization;
using System.Text;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// Text from outside (a client's template or method name, a reason built from one) made safe for a log line:
/// every control character (CR, LF, tab, ESC and so the terminal colour codes it starts), every format
/// character (bidirectional overrides, zero-width marks) and the Unicode line and paragraph separators are
/// taken out, so a client can neither break a line in two, forge one, nor recolour or reorder an operator's
/// terminal.
/// </summary>
public static class LogText
{
    public static string Clean(string text)
    {
        if (!text.Any(IsUnsafe)) return text;
        var clean = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!IsUnsafe(c)) clean.Append(c);
        return clean.ToString();
    }

    private static bool IsUnsafe(char c) => char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
