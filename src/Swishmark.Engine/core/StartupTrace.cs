using System.Diagnostics;

namespace Swishmark.Engine;

/// <summary>
/// Milestones of the start-up, for finding what keeps the first frame waiting: with NAME_STARTUP_TRACE (the
/// application's name, see <see cref="AppIdentity"/>) set, each mark prints the milliseconds since the process started and the thread it ran on to standard
/// error. Unset (as players run), a mark costs one static read.
/// </summary>
public static class StartupTrace
{
    public static string EnvironmentVariable => AppIdentity.Variable("STARTUP_TRACE");

    // Read once, at the first mark; an application that has not named itself yet traces nothing.
    private static readonly bool on = AppIdentity.IsSet && Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 };
    private static readonly DateTime started = on ? Process.GetCurrentProcess().StartTime : default;

    public static bool IsOn => on;

    public static void Mark(string what)
    {
        if (!on) return;
        var ms = (DateTime.Now - started).TotalMilliseconds;
        Console.Error.WriteLine($"startup {ms,7:F1} ms  [{Environment.CurrentManagedThreadId,2}] {what}");
    }
}

/// <summary>
/// With NAME_STARTUP_TRACE=jit, prints each method the runtime compiles on the main thread while the
/// application starts (code a build compiled ahead of time still compiles there: generic code over the
/// application's own types, mostly), so what the first frame waits for can be warmed up on another thread.
/// </summary>
internal sealed class MainThreadJitListener : System.Diagnostics.Tracing.EventListener
{
    private const System.Diagnostics.Tracing.EventKeywords JitKeyword = (System.Diagnostics.Tracing.EventKeywords)0x10;
    private readonly long mainThread = Environment.ProcessId;

    public static MainThreadJitListener? StartIfAsked() =>
        AppIdentity.IsSet && Environment.GetEnvironmentVariable(StartupTrace.EnvironmentVariable) == "jit" ? new MainThreadJitListener() : null;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName != "MethodJittingStarted_V1" || e.OSThreadId != mainThread || e.Payload is not { Count: >= 6 } p) return;
        StartupTrace.Mark($"jit {p[4]}.{p[5]}");
    }
}
