using FontStashSharp;

namespace Swishmark.Engine.Window;

/// <summary>
/// How the window lays a text out in its element: broken into lines at spaces (and at line breaks) so that
/// each line fits the element's width, a word longer than the width standing alone on its line. The renderer
/// draws with it; a layout check measures with it, headless, what the window will draw.
/// </summary>
public static class TextLayout
{
    public static List<string> Wrap(SpriteFontBase font, string text, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var attempt = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && font.MeasureString(attempt).X > width) { lines.Add(current); current = word; }
                else current = attempt;
            }
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>The widest line and the height of all lines of <paramref name="text"/> in an element <paramref name="width"/> wide.</summary>
    public static (float Width, float Height) Measure(string text, float fontSize, bool bold, float width)
    {
        var (regular, boldFont) = Fonts.Systems;
        var font = (bold ? boldFont : regular).GetFont(MathF.Max(6, fontSize));
        var lines = Wrap(font, text, width);
        var widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, font.MeasureString(line).X);
        return (widest, lines.Count * font.LineHeight);
    }
}
