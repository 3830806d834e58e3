using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Swishmark.Engine.Window;

namespace Swishmark.Tests.Engine;

public class PreparedFontSourceTests
{
    private static byte[] Drawn(FontStashSharp.Interfaces.IFontSource font, int glyph, float size, int startIndex, int extraStride)
    {
        font.GetGlyphMetrics(glyph, size, out _, out var x0, out var y0, out var x1, out var y1);
        var (width, height) = (x1 - x0, y1 - y0);
        var stride = width + extraStride;
        var buffer = new byte[startIndex + stride * height];
        font.RasterizeGlyphBitmap(glyph, size, buffer, startIndex, width, height, stride);
        return buffer;
    }

    [Theory]
    [InlineData('S', 92f, 0, 0)]
    [InlineData('g', 30f, 7, 3)]
    [InlineData('0', 36f, 0, 5)]
    public void A_glyph_drawn_ahead_is_handed_out_exactly_as_the_font_draws_it_then_drawn_afresh(char c, float size, int startIndex, int extraStride)
    {
        var direct = new StbTrueTypeSharpLoader(new()).Load(Fonts.Bold);
        var loader = new PreparedFontLoader();
        var prepared = (PreparedFontSource)loader.Load(Fonts.Bold);
        var glyph = direct.GetGlyphId(c)!.Value;

        prepared.Prepare(c.ToString(), size);
        var expected = Drawn(direct, glyph, size, startIndex, extraStride);
        Assert.Equal(expected, Drawn(prepared, glyph, size, startIndex, extraStride));
        // Handed out once; the next ask draws it again, the same.
        Assert.Equal(expected, Drawn(prepared, glyph, size, startIndex, extraStride));
        Assert.Contains(expected, b => b != 0);
    }

    [Fact]
    public void A_glyph_prepared_at_another_size_is_drawn_at_the_size_asked()
    {
        var direct = new StbTrueTypeSharpLoader(new()).Load(Fonts.Regular);
        var prepared = (PreparedFontSource)new PreparedFontLoader().Load(Fonts.Regular);
        var glyph = direct.GetGlyphId('W')!.Value;
        prepared.Prepare("W", 20f);
        Assert.Equal(Drawn(direct, glyph, 48f, 0, 0), Drawn(prepared, glyph, 48f, 0, 0));
    }
}
