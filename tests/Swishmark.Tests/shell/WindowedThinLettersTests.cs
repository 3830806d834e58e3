namespace Swishmark.Tests.Shell;

/// <summary>
/// The real window's scene painter, drawing a scene much smaller than the virtual screen (the replay viewer's
/// match, a clip): thin letters keep every stroke instead of falling between the samples of a shrunk glyph.
/// </summary>
public sealed class WindowedThinLettersTests
{
    [WindowFact]
    public void A_line_of_thin_letters_painted_at_a_third_of_its_size_shows_every_stroke()
    {
        var root = Directory.CreateTempSubdirectory("swishmark-thin-").FullName;
        try
        {
            var output = WindowCheckRun.Run(["thin", Path.Combine(root, "data")], Path.Combine(root, "data"), Path.Combine(root, "cache"));
            // Twelve l's on the line, twelve strokes in the picture.
            Assert.Contains("strokes: 12", output);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
