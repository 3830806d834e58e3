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

    /// <summary>
    /// The size a text of size <paramref name="fontSize"/> is drawn at when the player asks for texts
    /// <paramref name="scale"/> times their own size, in an element <paramref name="width"/> by
    /// <paramref name="height"/>: that size when its lines, broken to the width, fit the element (no word wider
    /// than it, no taller than it, or than the text already was at its own size), else the largest step below it
    /// that fits, and never below its own size. A grown text also keeps a quarter of its size clear of the
    /// element's sides (a caption fills its button's width otherwise). So a text grows where its element leaves
    /// room and as far as the room goes, and never spills out of it because of the choice.
    /// </summary>
    public static float FittedSize(FontSystem fonts, string text, float fontSize, float width, float height, float scale)
    {
        if (scale <= 1f || text.Length == 0) return fontSize;
        var own = fonts.GetFont(MathF.Max(6, fontSize));
        // A grown text keeps a few pixels clear of the element's top and bottom too.
        var room = MathF.Max(height - 4, Wrap(own, text, width).Count * own.LineHeight);
        var step = MathF.Max(1, fontSize * 0.05f);
        for (var size = fontSize * scale; size > fontSize + 0.01f; size -= step)
        {
            var font = fonts.GetFont(size);
            var inside = width - size / 2;
            var lines = Wrap(font, text, inside);
            if (lines.Count * font.LineHeight > room) continue;
            var fits = true;
            foreach (var line in lines)
                if (font.MeasureString(line).X > inside) { fits = false; break; }
            if (fits) return size;
        }
        return fontSize;
    }

    /// <summary><see cref="FittedSize(FontSystem, string, float, float, float, float)"/> with the window's own fonts.</summary>
    public static float FittedSize(string text, float fontSize, bool bold, float width, float height, float scale)
    {
        var (regular, boldFont) = Fonts.Systems;
        return FittedSize(bold ? boldFont : regular, text, fontSize, width, height, scale);
    }
}
