using Swishmark.Platform.Scenes;

namespace Swishmark.Match;

/// <summary>
/// What happened in a match, in order, with the match time: throws, contacts, baskets, penalties and so on.
/// The simulation prints it; tests read it. Times are seconds of game time since the match scene started.
/// </summary>
public sealed class MatchJournal : Component
{
    public readonly record struct Entry(double Time, string Event);

    private readonly List<Entry> entries = new();
    private double startTime;

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>Keeps at most this many entries (a long windowed session must not grow without end).</summary>
    public int Capacity { get; set; } = 20000;

    protected internal override void Awake() => startTime = Scene.Clock.Time;

    public void Add(string text)
    {
        if (entries.Count >= Capacity) entries.RemoveAt(0);
        entries.Add(new Entry(Math.Round(Scene.Clock.Time - startTime, 3), text));
    }

    public int Count(string text) => entries.Count(e => e.Event == text);
}
