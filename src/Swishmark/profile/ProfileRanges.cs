using System.Globalization;
using System.Reflection;
using Swishmark.Engine;

namespace Swishmark.Profile;

/// <summary>
/// Brings the loaded profile's values into the ranges the game relies on: a selection of a court, skin,
/// ball or mode that does not exist, a negative currency or counter, a list entry that is no known state.
/// Each value outside its range takes the new player's value for it, and the log says so. The start-up runs
/// it right after the load; the load itself gives back what the file holds.
/// </summary>
public static class ProfileRanges
{
    /// <summary>Corrects the live profile in place; logs and returns one line per corrected value.</summary>
    public static IReadOnlyList<string> BringLiveProfileIntoRange()
    {
        var corrections = BringIntoRange(field => field.Live, target: null);
        foreach (var correction in corrections) Log.Write("The loaded profile's " + correction);
        return corrections;
    }

    private static List<string> BringIntoRange(Func<ProfileField, FieldInfo> fieldOf, object? target)
    {
        var corrections = new List<string>();
        foreach (var field in ProfileFieldTable.All)
        {
            if (!field.HasRange) continue;
            var info = fieldOf(field);
            switch (field.Kind)
            {
                case FieldKind.Int:
                    var value = (int)info.GetValue(target)!;
                    if (InRange(field, value)) break;
                    var fresh = (int)field.Fresh();
                    info.SetValue(target, fresh);
                    corrections.Add($"{field.Name} {Text(value)} is out of range; it is now {Text(fresh)}");
                    break;
                case FieldKind.IntList:
                    var list = (int[])info.GetValue(target)!;
                    var freshList = (int[])field.Fresh();
                    for (var i = 0; i < list.Length && i < freshList.Length; i++)
                    {
                        if (InRange(field, list[i])) continue;
                        corrections.Add($"{field.Name}[{i}] {Text(list[i])} is out of range; it is now {Text(freshList[i])}");
                        list[i] = freshList[i];
                    }
                    break;
            }
        }
        return corrections;
    }

    private static bool InRange(ProfileField field, int value) => value >= field.Min && value <= field.Max;

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
