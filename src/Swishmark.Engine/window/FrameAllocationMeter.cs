using System.Diagnostics;
using System.Globalization;

namespace Swishmark.Engine.Window;

/// <summary>
/// What each frame's update and draw allocate on the game's thread, written every two seconds to the file that
/// <c>NAME_FRAME_ALLOCATIONS</c> (the application's name, see <see cref="AppIdentity"/>) names (a line "frames N update B draw B", bytes per frame over that stretch),
/// for the window benchmark. Off, and costing nothing, when the variable is not set.
/// </summary>
internal sealed class FrameAllocationMeter
{
    private static readonly TimeSpan Every = TimeSpan.FromSeconds(2);

    private readonly string file;
    private readonly Stopwatch since = Stopwatch.StartNew();
    private long mark, update, draw, frames;

    private FrameAllocationMeter(string file) => this.file = file;

    public static FrameAllocationMeter? FromEnvironment() =>
        AppIdentity.IsSet && Environment.GetEnvironmentVariable(AppIdentity.Variable("FRAME_ALLOCATIONS")) is { Length: > 0 } file
            ? new FrameAllocationMeter(file)
            : null;

    public void Begin() => mark = GC.GetAllocatedBytesForCurrentThread();

    public void EndUpdate() => update += GC.GetAllocatedBytesForCurrentThread() - mark;

    public void EndDraw()
    {
        draw += GC.GetAllocatedBytesForCurrentThread() - mark;
        frames++;
        if (since.Elapsed < Every) return;
        var line = string.Create(CultureInfo.InvariantCulture, $"frames {frames} update {(double)update / frames:F1} draw {(double)draw / frames:F1}\n");
        try { File.AppendAllText(file, line); }
        catch (IOException) { } // a measurement only: the game goes on without it
        catch (UnauthorizedAccessException) { }
        update = draw = frames = 0;
        since.Restart();
    }
}
