using Swishmark.Engine.Audio;
using Swishmark.Engine.Drawing;

namespace Swishmark.Tests.Engine;

public class DeferredLookTests
{
    [Fact]
    public void A_deferred_picture_is_painted_once_on_its_first_read_and_reads_as_the_painted_one()
    {
        var paints = 0;
        var picture = Picture.Deferred(() =>
        {
            paints++;
            return new Picture("dot", 2, 1, [1, 2, 3, 4, 5, 6, 7, 8]);
        });
        Assert.False(picture.IsPainted);
        Assert.Equal(0, paints);

        Assert.Equal(2, picture.Width);
        Assert.True(picture.IsPainted);
        Assert.Equal(("dot", 2, 1, 2f), (picture.Name, picture.Width, picture.Height, picture.Aspect));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, picture.Rgba);
        Assert.Equal(1, paints);
    }

    [Fact]
    public void Pixels_prepared_ahead_for_upload_are_the_ones_worked_out_at_upload_and_leave_the_picture_as_it_was()
    {
        // Opaque, half-transparent and clear pixels: colour is multiplied by alpha, alpha kept.
        byte[] rgba = [200, 100, 50, 255, 200, 100, 50, 128, 200, 100, 50, 0];
        byte[] expected = [200, 100, 50, 255, 100, 50, 25, 128, 0, 0, 0, 0];
        var painted = Picture.Deferred(() => new Picture("fade", 3, 1, [.. rgba]));
        Assert.Equal(expected, painted.TakePremultiplied());

        var prepared = Picture.Deferred(() => new Picture("fade", 3, 1, [.. rgba]));
        prepared.PreparePremultiplied();
        var handedOver = prepared.TakePremultiplied();
        Assert.Equal(expected, handedOver);
        // Handed over once: a second upload (a new graphics device) works them out again.
        var again = prepared.TakePremultiplied();
        Assert.NotSame(handedOver, again);
        Assert.Equal(expected, again);
        Assert.Equal(rgba, prepared.Rgba);
    }

    [Fact]
    public void Threads_asking_for_a_deferred_picture_together_get_one_painting()
    {
        var paints = 0;
        var picture = Picture.Deferred(() =>
        {
            Interlocked.Increment(ref paints);
            Thread.Sleep(20);
            return new Picture("slow", 1, 1, [9, 9, 9, 9]);
        });
        var pixels = new byte[8][];
        Parallel.For(0, pixels.Length, i => pixels[i] = picture.Rgba);
        Assert.Equal(1, paints);
        Assert.All(pixels, p => Assert.Same(pixels[0], p));
    }

    [Fact]
    public void A_picture_that_fails_to_paint_is_tried_again_on_the_next_read()
    {
        var attempts = 0;
        var picture = Picture.Deferred(() =>
        {
            if (++attempts == 1) throw new InvalidOperationException("first try fails");
            return new Picture("second", 1, 1, [0, 0, 0, 255]);
        });
        Assert.Throws<InvalidOperationException>(() => picture.Width);
        Assert.False(picture.IsPainted);
        Assert.Equal("second", picture.Name);
    }

    [Fact]
    public void A_deferred_sound_is_made_once_on_its_first_read()
    {
        var makes = 0;
        var clip = SoundClip.Deferred(() =>
        {
            makes++;
            return new SoundClip("beep", 10, new short[5]);
        });
        Assert.False(clip.IsMade);
        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(("beep", 10, 5), (clip.Name, clip.SampleRate, clip.Samples.Length));
        Assert.True(clip.IsMade);
        Assert.Equal(1, makes);
    }
}
