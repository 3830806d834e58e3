using System.Collections.Concurrent;
using FontStashSharp.Interfaces;

namespace Swishmark.Engine.Window;

/// <summary>
/// A font whose glyph pictures can be drawn ahead, on another thread, while the window opens: the first frame's
/// text then only copies them into the font's atlas. A glyph asked for that was not drawn ahead (or drawn at
/// another size) is drawn then, as without this. Each glyph drawn ahead is handed out once.
/// </summary>
internal sealed class PreparedFontSource(IFontSource font) : IFontSource, IDisposable
{
    private readonly ConcurrentDictionary<(int Glyph, float Size, int Width, int Height), byte[]> ready = new();
    // The rasterizer is not made for two threads at once.
    private readonly object gate = new();

    /// <summary>Draws the glyphs of <paramref name="text"/> at <paramref name="size"/> ahead of their first use.</summary>
    public void Prepare(string text, float size)
    {
        // Compiles the lookup the first frame makes, here rather than there.
        ready.TryRemove((-1, 0, 0, 0), out _);
        foreach (var rune in text.EnumerateRunes())
        {
            lock (gate)
            {
                if (font.GetGlyphId(rune.Value) is not { } id) continue;
                font.GetGlyphMetrics(id, size, out _, out var x0, out var y0, out var x1, out var y1);
                var (width, height) = (x1 - x0, y1 - y0);
                if (width <= 0 || height <= 0 || ready.ContainsKey((id, size, width, height))) continue;
                var bitmap = new byte[width * height];
                font.RasterizeGlyphBitmap(id, size, bitmap, 0, width, height, width);
                ready[(id, size, width, height)] = bitmap;
            }
        }
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        if (ready.TryRemove((glyphId, fontSize, outWidth, outHeight), out var bitmap))
        {
            for (var row = 0; row < outHeight; row++)
                Array.Copy(bitmap, row * outWidth, buffer, startIndex + row * outStride, outWidth);
            return;
        }
        lock (gate) font.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);
    }

    public int? GetGlyphId(int codepoint)
    {
        lock (gate) return font.GetGlyphId(codepoint);
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        lock (gate) font.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);
    }

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize)
    {
        lock (gate) return font.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);
    }

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        lock (gate) font.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);
    }

    public void Dispose() => (font as IDisposable)?.Dispose();
}

/// <summary>Loads fonts as <see cref="PreparedFontSource"/>s and keeps the last one it loaded.</summary>
internal sealed class PreparedFontLoader : IFontLoader
{
    private readonly IFontLoader loader = new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader(new());

    public PreparedFontSource? Loaded { get; private set; }

    public IFontSource Load(byte[] data) => Loaded = new PreparedFontSource(loader.Load(data));
}
