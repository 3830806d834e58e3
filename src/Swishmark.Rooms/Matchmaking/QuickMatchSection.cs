namespace Swishmark.Rooms.Hosting;

/// <summary>Quick match's own limits; the rates per connection are the room attempts' (<see cref="RoomServerSettings.LimitSection"/>).</summary>
public sealed class QuickMatchSection
{
    /// <summary>The server ends a wait after this long even if the game does not (a game gives up sooner on its own).</summary>
    public double MaxWaitSeconds { get; set; } = 120;

    /// <summary>Players waiting in one queue (one style in one region) at most.</summary>
    public int MaxWaitingPerQueue { get; set; } = 10_000;

    public IEnumerable<string> Problems()
    {
        if (!(MaxWaitSeconds > 0)) yield return $"QuickMatch:MaxWaitSeconds must be above 0, not {MaxWaitSeconds}.";
        if (MaxWaitingPerQueue < 2) yield return $"QuickMatch:MaxWaitingPerQueue must be at least 2, not {MaxWaitingPerQueue}.";
    }
}
