using Swishmark.Engine;
using Swishmark.Online.Lobby;

namespace Swishmark.Tests.Online;

public sealed class RoomNamesTests
{
    private const int Draws = 60000;

    /// <summary>Two capital letters, then three numbers written without leading zeros.</summary>
    private static void AssertWellFormed(string name) => Assert.Matches("^[A-Z]{2}(0|[1-9][0-9]?){3}$", name);

    [Theory]
    [InlineData(RoomKind.Free, 'A', 'N')]
    [InlineData(RoomKind.Aimed, 'O', 'Z')]
    public void Names_of_each_kind_start_with_their_letters_and_carry_their_kind(RoomKind kind, char first, char last)
    {
        var random = new GameRandom(7);
        var firsts = new Dictionary<char, int>();
        for (var i = 0; i < Draws; i++)
        {
            var name = kind == RoomKind.Free ? RoomNames.FreeThrow(random) : RoomNames.AimedThrow(random);
            AssertWellFormed(name);
            Assert.InRange(name[0], first, last);
            Assert.Equal(kind, RoomNames.KindOf(name));
            firsts[name[0]] = firsts.GetValueOrDefault(name[0]) + 1;
        }
        Assert.Equal(last - first + 1, firsts.Count);
        if (kind == RoomKind.Aimed)
        {
            // "Y" has two entries of the thirteen: twice as often as any other letter.
            var others = firsts.Where(f => f.Key != 'Y').Select(f => f.Value).Average();
            Assert.InRange(firsts['Y'] / others, 1.8, 2.2);
        }
    }

    [Fact]
    public void The_second_letter_is_never_Z_and_Y_comes_twice_as_often()
    {
        var random = new GameRandom(11);
        var seconds = new Dictionary<char, int>();
        for (var i = 0; i < Draws; i++)
        {
            var name = i % 2 == 0 ? RoomNames.FreeThrow(random) : RoomNames.AimedThrow(random);
            seconds[name[1]] = seconds.GetValueOrDefault(name[1]) + 1;
        }
        Assert.DoesNotContain('Z', seconds.Keys);
        Assert.Equal(25, seconds.Count);
        var others = seconds.Where(s => s.Key != 'Y').Select(s => s.Value).Average();
        Assert.InRange(seconds['Y'] / others, 1.8, 2.2);
    }

    [Fact]
    public void The_numbers_run_from_0_to_98_without_leading_zeros_so_names_have_5_to_8_characters()
    {
        var random = new GameRandom(3);
        var lengths = new HashSet<int>();
        var twoDigit = new HashSet<int>();
        var oneDigit = new HashSet<int>();
        for (var i = 0; i < Draws; i++)
        {
            var name = RoomNames.FreeThrow(random);
            AssertWellFormed(name);
            lengths.Add(name.Length);
            // Where the length leaves no doubt how the digits split: three numbers of two digits, or of one.
            if (name.Length == 8) foreach (var k in new[] { 2, 4, 6 }) twoDigit.Add(int.Parse(name.Substring(k, 2)));
            if (name.Length == 5) foreach (var c in name[2..]) oneDigit.Add(c - '0');
        }
        Assert.Equal([5, 6, 7, 8], lengths.Order());
        Assert.Equal(Enumerable.Range(10, 89), twoDigit.Order());
        Assert.Equal(Enumerable.Range(0, 10), oneDigit.Order());
    }

    [Theory]
    [InlineData(0, "A")]
    [InlineData(13, "N")]
    [InlineData(24, "Y")]
    [InlineData(25, "Y")]
    [InlineData(26, "Z")]
    [InlineData(27, "Z")]
    [InlineData(28, "")]
    [InlineData(-1, "")]
    public void The_letter_table(int index, string letter) => Assert.Equal(letter, RoomNames.Letter(index));

    [Theory]
    [InlineData("AB12345", RoomKind.Free)]
    [InlineData("NY980", RoomKind.Free)]
    [InlineData("OA000", RoomKind.Aimed)]
    [InlineData("ZY9898", RoomKind.Aimed)]
    [InlineData("ab12345", null)]
    [InlineData("7XY", null)]
    [InlineData(" AB1", null)]
    [InlineData("", null)]
    public void A_name_carries_its_kind_in_its_first_character(string name, RoomKind? kind) => Assert.Equal(kind, RoomNames.KindOf(name));
}
