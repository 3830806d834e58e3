using System.Globalization;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Matchmaking;

/// <summary>
/// Names for the rooms of paired players, of the form the game makes its own rooms' names in, so that the
/// name carries the style as every room name does: two capital letters and three numbers from 0 to 98,
/// the first letter "A" to "N" for a free-throw room and "O" to "Z" for an aimed-throw room.
/// </summary>
public static class MatchRoomNames
{
    public static string Generate(string kind, Random random)
    {
        var first = kind == QuickMatchProtocol.Free ? (char)('A' + random.Next(0, 14)) : (char)('O' + random.Next(0, 12));
        var second = (char)('A' + random.Next(0, 25));
        var name = string.Create(CultureInfo.InvariantCulture, $"{first}{second}");
        for (var i = 0; i < 3; i++) name += random.Next(0, 99).ToString(CultureInfo.InvariantCulture);
        return name;
    }
}
