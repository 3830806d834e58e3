using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Swishmark.Engine.Window;

/// <summary>
/// Keeps the window to a frame rate by sleeping until each frame is due, never spinning: a display that ignores
/// vertical sync (a virtual screen, some drivers) would otherwise let the game draw as fast as it can. Frames are
/// due on a fixed schedule, so the rate holds on average; a frame that comes late starts a new schedule rather
/// than rushing to catch up. Where the display does wait for its refresh (the swap blocks for a good part of a
/// frame), the display paces the game and the pacer only keeps a loose ceiling, so the two never fight over the
/// same moment and make the game miss a refresh.
/// </summary>
public sealed class FramePacer
{
    /// <summary>A swap that blocks for more than this part of a frame shows the display waits for its refresh.</summary>
    private const double SyncedSwapShare = 0.3;

    /// <summary>The ceiling kept while the display paces: comfortably above its refresh.</summary>
    private const double CeilingWhileSynced = 1.25;

    private readonly Func<long> now;
    private readonly Action<int> sleep;
    private readonly double ticksPerSecond;
    private readonly long period;
    private long due;
    private double swapShare;

    public FramePacer(double framesPerSecond, Func<long>? clock = null, double? ticksPerSecond = null, Action<int>? sleepMilliseconds = null)
    {
        if (!(framesPerSecond > 0)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        FramesPerSecond = framesPerSecond;
        now = clock ?? Stopwatch.GetTimestamp;
        this.ticksPerSecond = ticksPerSecond ?? Stopwatch.Frequency;
        sleep = sleepMilliseconds ?? Thread.Sleep;
        period = (long)(this.ticksPerSecond / framesPerSecond);
    }

    public double FramesPerSecond { get; }

    /// <summary>
    /// Windows sleeps in steps of its timer (15.6 ms unless asked for finer), which would halve the frame rate;
    /// the window asks for 1 ms steps while it runs. Elsewhere sleeps are already that fine.
    /// </summary>
    public static IDisposable FineSleeps()
    {
        if (!OperatingSystem.IsWindows()) return new Released(() => { });
        try
        {
            _ = TimeBeginPeriod(1);
            return new Released(() => TimeEndPeriod(1));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Released(() => { });
        }
    }

    [DllImport("winmm.dll", EntryPoint = "timeBeginPeriod")]
    private static extern uint TimeBeginPeriod(uint milliseconds);

    [DllImport("winmm.dll", EntryPoint = "timeEndPeriod")]
    private static extern uint TimeEndPeriod(uint milliseconds);

    private sealed class Released(Action release) : IDisposable
    {
        public void Dispose() => release();
    }

    /// <summary>Whether recent swaps waited for the display's refresh.</summary>
    public bool DisplayPaces => swapShare > SyncedSwapShare;

    /// <summary>Milliseconds slept so far (what a spinning loop would have burnt).</summary>
    public long SleptMilliseconds { get; private set; }

    /// <summary>Tells the pacer how long the last swap (present) took, in clock ticks.</summary>
    public void SwapTook(long ticks)
    {
        var share = ticks / (double)period;
        swapShare = swapShare * 0.9 + Math.Min(share, 2) * 0.1;
    }

    /// <summary>Sleeps until the next frame is due.</summary>
    public void WaitForNextFrame()
    {
        var step = DisplayPaces ? (long)(period / CeilingWhileSynced) : period;
        var t = now();
        due = due == 0 ? t : due + step;
        // Late (a slow frame, a stall): start again from now instead of hurrying through missed frames.
        if (t - due > step) due = t;
        while (true)
        {
            var remaining = (due - now()) * 1000.0 / ticksPerSecond;
            // Within a quarter of a millisecond is on time; sleeping again would overshoot by more.
            if (remaining <= 0.25) return;
            var ms = Math.Max(1, (int)remaining);
            sleep(ms);
            SleptMilliseconds += ms;
        }
    }
}
