using System.Globalization;
using System.Text;
using Swishmark.Engine;

namespace Swishmark.Online.Lobby;

/// <summary>
/// Room names: two capital letters and three numbers from 0 to 98 ("AB12345", "KY0980", "OZ000"). The first
/// letter carries the room's kind: "A" to "N" a free-throw room, "O" to "Z" an aimed-throw room.
/// </summary>
public static class RoomNames
{
    /// <summary>The letter table's size: "A" to "Y" (0-24), "Y" again (25), "Z" (26, 27).</summary>
    public const int LetterCount = 28;

    /// <summary>First letters of free-throw names: indices 0 to 13 ("A" to "N"); the end is left out.</summary>
    public const int FreeStart = 0, FreeEnd = 14;

    /// <summary>First letters of aimed-throw names: indices 14 to 26 ("O" to "Z", "Y" twice as likely).</summary>
    public const int AimedStart = 14, AimedEnd = 27;

    /// <summary>Second letters: indices 0 to 25, so "Y" comes twice as often and "Z" never.</summary>
    public const int SecondLetterEnd = 26;

    /// <summary>Each of the three numbers is drawn from 0 to this, both included.</summary>
    public const int HighestNumber = 98;

    /// <summary>The letter of a table index, or "" for an index outside the table.</summary>
    public static string Letter(int index) => index switch
    {
        >= 0 and <= 24 => ((char)('A' + index)).ToString(),
        25 => "Y",
        26 or 27 => "Z",
        _ => "",
    };

    /// <summary>A new name whose first letter index is drawn from <paramref name="startN"/> up to, not including, <paramref name="endN"/>.</summary>
    public static string Generate(int startN, int endN, GameRandom random)
    {
        var first = random.Range(startN, endN - 1);
        var second = random.Range(0, SecondLetterEnd - 1);
        var name = new StringBuilder(8).Append(Letter(first)).Append(Letter(second));
        for (var i = 0; i < 3; i++) name.Append(random.Range(0, HighestNumber).ToString(CultureInfo.InvariantCulture));
        return name.ToString();
    }

    public static string FreeThrow(GameRandom random) => Generate(FreeStart, FreeEnd, random);

    public static string AimedThrow(GameRandom random) => Generate(AimedStart, AimedEnd, random);

    /// <summary>
    /// What a paste into the join field keeps: from a whole invitation, the name between its last pair of
    /// double quotes; any other text as it is.
    /// </summary>
    public static string FromPasted(string text)
    {
        var end = text.LastIndexOf('"');
        var start = end > 0 ? text.LastIndexOf('"', end - 1) : -1;
        return start >= 0 ? text[(start + 1)..end] : text;
    }

    /// <summary>The kind a name carries by its first character, or null ("ab1", "7XY" and "" carry none).</summary>
    public static RoomKind? KindOf(string name) => name.Length == 0 ? null : name[0] switch
    {
        >= 'A' and <= 'N' => RoomKind.Free,
        >= 'O' and <= 'Z' => RoomKind.Aimed,
        _ => null,
    };
}
