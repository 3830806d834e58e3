using Swishmark.Engine.Scenes;
using Swishmark.Match;

namespace Swishmark.Tests.Match;

public class MatchJournalTests
{
    private static MatchJournal NewJournal() =>
        new Scene("journal", 0, new GameServices()).CreateObject("Match Journal").AddComponent<MatchJournal>();

    [Theory]
    [InlineData(5, 3)]      // fewer entries than kept
    [InlineData(5, 5)]      // exactly full
    [InlineData(5, 12)]     // wrapped round more than once
    [InlineData(200, 333)]  // grown past its first size, then wrapped
    public void It_keeps_the_newest_entries_oldest_first(int capacity, int added)
    {
        var journal = NewJournal();
        journal.Capacity = capacity;
        for (var i = 0; i < added; i++) journal.Add("e" + i);

        var kept = Math.Min(capacity, added);
        var expected = Enumerable.Range(added - kept, kept).Select(i => "e" + i).ToList();
        Assert.Equal(expected, journal.Entries.Select(e => e.Event).ToList());
        Assert.Equal(kept, journal.Entries.Count);
        Assert.Equal(expected[^1], journal.Entries[kept - 1].Event);
        Assert.Throws<ArgumentOutOfRangeException>(() => journal.Entries[kept]);
    }

    [Fact]
    public void Lowering_the_capacity_keeps_the_newest_and_adding_goes_on_from_there()
    {
        var journal = NewJournal();
        for (var i = 0; i < 100; i++) journal.Add("e" + i);
        journal.Capacity = 3;
        Assert.Equal(["e97", "e98", "e99"], journal.Entries.Select(e => e.Event));
        journal.Add("e100");
        Assert.Equal(["e98", "e99", "e100"], journal.Entries.Select(e => e.Event));
        Assert.Equal(1, journal.Count("e100"));
    }
}
