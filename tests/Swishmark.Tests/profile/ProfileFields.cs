using System.Collections;
using System.Reflection;
using Swishmark.Profile;
using Swishmark.Screens.Gates;

namespace Swishmark.Tests.Profile;

/// <summary>
/// The profile fields the snapshot carries, found by name so that no field can be forgotten, and a way to
/// give every one of them a value unlike its default and unlike its neighbours'.
/// </summary>
internal static class ProfileFields
{
    private static readonly string[] versionGatePair = [nameof(structure.newBall), nameof(structure.savedBall)];

    /// <summary>The 42 profile fields, in the snapshot's order.</summary>
    public static IReadOnlyList<FieldInfo> All { get; } = typeof(structure)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => !versionGatePair.Contains(f.Name))
        .Select(f => typeof(PlayerStats).GetField(f.Name, BindingFlags.Public | BindingFlags.Static)
                     ?? throw new InvalidOperationException($"PlayerStats has no static field {f.Name}"))
        .ToArray();

    /// <summary>
    /// Sets every profile field, and the version-gate pair, to values unlike its neighbours'. Numbers are all
    /// distinct and never the default; flags alternate, and the two patterns (0 and 1) are each other's
    /// opposite, so over both every flag once differs from its default.
    /// </summary>
    public static void FillWithDistinctValues(int pattern)
    {
        for (var i = 0; i < All.Count; i++)
        {
            var field = All[i];
            object value = field.GetValue(null) switch
            {
                int => 1000 + i,
                bool => (i + pattern) % 2 == 0,
                int[] a => a.Select((_, k) => 100 * i + k + 1).ToArray(),
                bool[] a => a.Select((_, k) => (i + k + pattern) % 2 == 0).ToArray(),
                var other => throw new InvalidOperationException($"unexpected field type {other?.GetType()}"),
            };
            field.SetValue(null, value);
        }
        ballHandling.newBall = pattern == 0;
        ballHandling.savedBall = "1.4.2+build/7 \"quoted\"";
    }

    /// <summary>A copy of every profile field's current value, arrays copied, by field name.</summary>
    public static Dictionary<string, object> Capture() =>
        All.ToDictionary(f => f.Name, f => f.GetValue(null) is Array a ? a.Clone() : f.GetValue(null)!);

    public static void AssertProfileEquals(Dictionary<string, object> expected)
    {
        foreach (var field in All)
        {
            var actual = field.GetValue(null);
            if (actual is IEnumerable list)
                Assert.True(((IEnumerable)expected[field.Name]).Cast<object>().SequenceEqual(list.Cast<object>()),
                    $"{field.Name} differs");
            else
                Assert.True(Equals(expected[field.Name], actual), $"{field.Name}: expected {expected[field.Name]}, got {actual}");
        }
    }

    /// <summary>Asserts that a snapshot holds the live profile and version-gate pair, field by field.</summary>
    public static void AssertSnapshotOfLiveProfile(structure snapshot)
    {
        foreach (var field in All)
        {
            var inSnapshot = typeof(structure).GetField(field.Name)!.GetValue(snapshot);
            var live = field.GetValue(null);
            if (live is IEnumerable list)
                Assert.True(list.Cast<object>().SequenceEqual(((IEnumerable)inSnapshot!).Cast<object>()), $"{field.Name} differs");
            else
                Assert.True(Equals(live, inSnapshot), $"{field.Name}: live {live}, snapshot {inSnapshot}");
        }
        Assert.Equal(ballHandling.newBall, snapshot.newBall);
        Assert.Equal(ballHandling.savedBall, snapshot.savedBall);
    }
}
