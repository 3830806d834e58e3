namespace Swishmark.Profile;

/// <summary>
/// What the player must be told once about their game: that the saved profile could not be read and where
/// the old file is kept, that progress could not be saved, or that the game stopped on an error last time
/// and where its report is. Each message is posted once; whatever screen is showing (the menu, the match)
/// takes it and shows it.
/// </summary>
public static class ProfileNotices
{
    private static readonly Queue<string> pending = new();
    private static readonly object gate = new();
    // Screens ask every frame; the count lets them do so without taking the lock while nothing waits.
    private static volatile int waiting;

    /// <summary>True while a message waits to be shown.</summary>
    public static bool HasPending
    {
        get { lock (gate) return pending.Count > 0; }
    }

    /// <summary>The messages not yet taken, oldest first.</summary>
    public static IReadOnlyList<string> Pending
    {
        get { lock (gate) return pending.ToArray(); }
    }

    /// <summary>Takes the oldest waiting message; the screen that takes it shows it.</summary>
    public static bool TryTake(out string message)
    {
        if (waiting == 0)
        {
            message = null!;
            return false;
        }
        lock (gate)
        {
            var taken = pending.TryDequeue(out message!);
            waiting = pending.Count;
            return taken;
        }
    }

    internal static void Post(string message)
    {
        lock (gate)
        {
            pending.Enqueue(message);
            waiting = pending.Count;
        }
    }

    /// <summary>Drops every waiting message. For tests.</summary>
    internal static void Clear()
    {
        lock (gate)
        {
            pending.Clear();
            waiting = 0;
        }
    }
}
