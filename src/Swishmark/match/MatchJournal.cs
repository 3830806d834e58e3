using System.Collections;
using Swishmark.Engine.Scenes;

namespace Swishmark.Match;

/// <summary>
/// What happened in a match, in order, with the match time: throws, contacts, baskets, penalties and so on.
/// The simulation prints it; tests read it. Times are seconds of game time since the match scene started.
/// </summary>
public sealed class MatchJournal : Component
{
    public readonly record struct Entry(double Time, string Event);

    private readonly EntryRing entries = new();
    private double startTime;

    /// <summary>The entries kept, oldest first.</summary>
    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>Keeps at most this many entries, dropping the oldest (a long windowed session must not grow without end).</summary>
    public int Capacity { get => entries.Capacity; set => entries.Capacity = value; }

    protected internal override void Awake() => startTime = Scene.Clock.Time;

    public void Add(string text) => entries.Add(new Entry(Math.Round(Scene.Clock.Time - startTime, 3), text));

    public int Count(string text) => entries.Count(e => e.Event == text);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> contactLines = new();

    /// <summary>The line for a contact with an object of <paramref name="tag"/>, made once per tag rather than at every bounce.</summary>
    public static string ContactLine(string tag) => contactLines.GetOrAdd(tag, t => "contact " + t);

    /// <summary>
    /// The entries in a ring that doubles as it fills, up to <see cref="Capacity"/>, then writes over the oldest:
    /// adding stays constant time however long the session runs.
    /// </summary>
    private sealed class EntryRing : IReadOnlyList<Entry>
    {
        private Entry[] slots = new Entry[64];
        private int first, count, capacity = 20000;

        public int Capacity
        {
            get => capacity;
            set
            {
                ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
                var kept = this.TakeLast(Math.Min(count, value)).ToArray();
                capacity = value;
                slots = new Entry[Math.Max(Math.Min(64, value), kept.Length)];
                kept.CopyTo(slots, 0);
                first = 0;
                count = kept.Length;
            }
        }

        public int Count => count;

        public Entry this[int index]
        {
            get
            {
                if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
                return slots[(first + index) % slots.Length];
            }
        }

        public void Add(Entry entry)
        {
            if (count == capacity)
            {
                slots[first] = entry;
                first = (first + 1) % slots.Length;
                return;
            }
            if (count == slots.Length) Grow();
            slots[(first + count) % slots.Length] = entry;
            count++;
        }

        private void Grow()
        {
            var larger = new Entry[Math.Min(slots.Length * 2, capacity)];
            for (var i = 0; i < count; i++) larger[i] = this[i];
            slots = larger;
            first = 0;
        }

        public IEnumerator<Entry> GetEnumerator()
        {
            for (var i = 0; i < count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
