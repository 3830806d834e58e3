namespace Swishmark.Engine;

/// <summary>
/// The diagnostic log: plain lines that carry no behaviour. Kept in a small ring in memory (tests and the
/// simulation read it) and echoed to a sink when one is set (the windowed game writes to standard error).
/// </summary>
public static class Log
{
    private const int Capacity = 512;
    private static readonly Queue<string> lines = new();
    private static readonly object gate = new();

    /// <summary>Where lines are echoed; null keeps them in memory only.</summary>
    public static Action<string>? Sink { get; set; }

    public static void Write(string line)
    {
        lock (gate)
        {
            if (lines.Count == Capacity) lines.Dequeue();
            lines.Enqueue(line);
        }
        Sink?.Invoke(line);
    }

    public static IReadOnlyList<string> Recent
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public static void Clear()
    {
        lock (gate) lines.Clear();
    }
}
