using System.Diagnostics;

namespace Swishmark.Platform;

/// <summary>
/// Milestones of the start-up, for finding what keeps the first frame waiting: with SWISHMARK_STARTUP_TRACE
/// set, each mark prints the milliseconds since the process started and the thread it ran on to standard
/// error. Unset (as players run), a mark costs one static read.
/// </summary>
public static class StartupTrace
{
    public const string EnvironmentVariable = "SWISHMARK_STARTUP_TRACE";

    private static readonly bool on = Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 };
    private static readonly DateTime started = on ? Process.GetCurrentProcess().StartTime : default;

    public static bool IsOn => on;

    public static void Mark(string what)
    {
        if (!on) return;
        var ms = (DateTime.Now - started).TotalMilliseconds;
        Console.Error.WriteLine($"startup {ms,7:F1} ms  [{Environment.CurrentManagedThreadId,2}] {what}");
    }
}
