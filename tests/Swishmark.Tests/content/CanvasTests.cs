using Swishmark.Engine.Gen;

namespace Swishmark.Tests.Content;

public class CanvasTests
{
    private static double AlphaSum(Swishmark.Engine.Drawing.Picture p)
    {
        double sum = 0;
        for (int i = 3; i < p.Rgba.Length; i += 4) sum += p.Rgba[i] / 255.0;
        return sum;
    }

    [Theory]
    [InlineData(3.5f, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(30.25f, 1f)]
    [InlineData(20f, 0.5f)]
    [InlineData(12f, 2f)]
    public void A_filled_circle_covers_its_area_at_any_scale(float radius, float scale)
    {
        int size = (int)MathF.Ceiling((radius * 2 + 8) * scale);
        using var canvas = new Canvas(size, size) { Scale = scale };
        float mid = size / scale / 2;
        canvas.Fill(new Circle(mid, mid, radius), ColorF.White);

        double area = Math.PI * radius * scale * radius * scale;
        Assert.InRange(AlphaSum(canvas.ToPicture("circle")), area * 0.98, area * 1.02);
    }

    [Fact]
    public void Edges_are_anti_aliased_and_softness_widens_them()
    {
        int Partial(float softness)
        {
            using var canvas = new Canvas(64, 64);
            canvas.Fill(new Circle(32, 32, 20), ColorF.White, softness);
            var p = canvas.ToPicture("soft");
            int partial = 0;
            for (int i = 3; i < p.Rgba.Length; i += 4) if (p.Rgba[i] is > 8 and < 247) partial++;
            return partial;
        }
        int crisp = Partial(1), soft = Partial(10);
        Assert.InRange(crisp, 60, 400);
        Assert.True(soft > crisp * 4, $"soft edge {soft} px vs crisp {crisp} px");
    }

    [Fact]
    public void Skipping_along_rows_gives_the_same_pixels_as_measuring_every_pixel()
    {
        // Large shapes with clips exercise the row skipping; the reference measures every pixel itself.
        Shape shape = new Circle(60, 50, 45).Union(new RoundedRect(10, 70, 100, 30, 8)).Subtract(new Ellipse(60, 45, 20, 12, 0.4f));
        Shape clip = Polygon.Star(60, 60, 58, 30, 5);
        using var canvas = new Canvas(120, 120);
        using (canvas.ClipTo(clip)) canvas.Fill(shape, ColorF.White);
        var picture = canvas.ToPicture("skip");

        int worst = 0;
        for (int y = 0; y < 120; y++)
            for (int x = 0; x < 120; x++)
            {
                float cover = Math.Clamp(0.5f - shape.Distance(x + 0.5f, y + 0.5f), 0, 1) * Math.Clamp(0.5f - clip.Distance(x + 0.5f, y + 0.5f), 0, 1);
                worst = Math.Max(worst, Math.Abs(PictureMeasures.Alpha(picture, x, y) - (int)MathF.Round(cover * 255)));
            }
        Assert.True(worst <= 2, $"largest alpha difference {worst}");
    }

    [Fact]
    public void Half_transparent_paint_over_opaque_mixes_the_colours()
    {
        using var canvas = new Canvas(4, 4);
        canvas.FillAll(ColorF.Black);
        canvas.FillAll(ColorF.White.WithAlpha(0.5f));
        var p = canvas.ToPicture("mix").Rgba;
        Assert.InRange(p[0], 126, 129);
        Assert.Equal(255, p[3]);
    }

    [Fact]
    public void Pictures_keep_straight_alpha_so_a_faint_red_stays_red()
    {
        using var canvas = new Canvas(2, 2);
        canvas.FillAll(new ColorF(1, 0, 0, 0.25f));
        var p = canvas.ToPicture("faint").Rgba;
        Assert.Equal([255, 0, 0], p[..3]);
        Assert.InRange(p[3], 63, 65);
    }

    [Fact]
    public void Erase_cuts_a_hole_and_atop_paints_only_where_something_is()
    {
        using var canvas = new Canvas(40, 20);
        canvas.Fill(new RoundedRect(0, 0, 20, 20, 0), ColorF.White);
        canvas.Fill(new Circle(10, 10, 4), ColorF.White, 1, BlendMode.Erase);
        canvas.FillAll(new ColorF(0, 0, 1), BlendMode.Atop);
        var p = canvas.ToPicture("cut");

        Assert.Equal(0, PictureMeasures.Alpha(p, 10, 10));
        Assert.Equal(0, PictureMeasures.Alpha(p, 30, 10));
        Assert.Equal(255, PictureMeasures.Alpha(p, 2, 2));
        Assert.Equal(255, p.Rgba[(2 * 40 + 2) * 4 + 2]);
    }

    [Fact]
    public void A_clip_keeps_paint_inside_it_and_ends_with_its_scope()
    {
        using var canvas = new Canvas(30, 10);
        using (canvas.ClipTo(new RoundedRect(0, 0, 10, 10, 0))) canvas.FillAll(ColorF.White);
        Assert.Equal(0, canvas.GetPixel(20, 5).A);
        canvas.FillAll(ColorF.White);
        Assert.Equal(1f, canvas.GetPixel(20, 5).A);
    }

    [Theory]
    [InlineData(50f, 50f, true)]   // centre
    [InlineData(50f, 12f, true)]   // just inside the top tip
    [InlineData(50f, 8f, false)]   // beyond the top tip
    [InlineData(72f, 30f, false)]  // in the notch between the top and right tips
    public void A_star_is_inside_at_its_tips_and_outside_in_its_notches(float x, float y, bool inside)
    {
        var star = Polygon.Star(50, 50, 40, 15, 5);
        Assert.Equal(inside, star.Distance(x, y) < 0);
    }

    [Fact]
    public void An_arc_covers_its_sweep_only()
    {
        // A quarter arc from the right (0) turning clockwise on screen to the bottom (π/2).
        var arc = new Arc(0, 0, 10, 0, MathF.PI / 2, 2);
        Assert.True(arc.Distance(7.07f, 7.07f) < 0);
        Assert.True(arc.Distance(-7.07f, -7.07f) > 5);
    }

    [Theory]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("1A2b3C", 26, 43, 60, 255)]
    [InlineData("#00000080", 0, 0, 0, 128)]
    public void Hex_colours_read_every_channel(string hex, int r, int g, int b, int a)
    {
        ColorF c = ColorF.Hex(hex);
        Assert.Equal((r, g, b, a), ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255), (int)MathF.Round(c.A * 255)));
    }

    [Theory]
    [InlineData("#12345")]
    [InlineData("#12345g")]
    public void Malformed_hex_colours_are_refused(string hex) => Assert.Throws<FormatException>(() => ColorF.Hex(hex));

    [Fact]
    public void Gradients_hold_their_end_colours_beyond_the_ends()
    {
        var g = new LinearGradient(0, 0, 10, 0, (0f, ColorF.Black), (1f, ColorF.White));
        Assert.Equal(ColorF.Black, g.At(-5, 3));
        Assert.Equal(ColorF.White, g.At(15, 3));
        Assert.InRange(g.At(5, 0).R, 0.49f, 0.51f);
    }

    [Fact]
    public void Value_noise_is_smooth_bounded_and_repeatable()
    {
        var a = new ValueNoise(7);
        var b = new ValueNoise(7);
        float last = a.At(0, 0.5f);
        for (float x = 0.01f; x < 20; x += 0.01f)
        {
            float v = a.Fractal(x, 0.5f, 3);
            Assert.InRange(v, 0f, 1f);
            Assert.Equal(v, b.Fractal(x, 0.5f, 3));
            float w = a.At(x, 0.5f);
            Assert.True(MathF.Abs(w - last) < 0.05f, "single-octave noise jumped between neighbouring samples");
            last = w;
        }
    }
}
