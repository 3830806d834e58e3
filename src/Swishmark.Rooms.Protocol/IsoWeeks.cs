using System.Globalization;

namespace Swishmark.Rooms.Protocol;

/// <summary>The weeks the weekly boards run by: ISO weeks in UTC, from Monday 00:00, named like "2026-W49".</summary>
public static class IsoWeeks
{
    public static string KeyOf(DateTimeOffset moment)
    {
        var day = moment.UtcDateTime;
        return ISOWeek.GetYear(day).ToString("0000", CultureInfo.InvariantCulture) + "-W"
               + ISOWeek.GetWeekOfYear(day).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Monday 00:00 UTC of the week <paramref name="moment"/> falls in.</summary>
    public static DateTimeOffset StartOf(DateTimeOffset moment)
    {
        var day = moment.UtcDateTime;
        return new DateTimeOffset(ISOWeek.ToDateTime(ISOWeek.GetYear(day), ISOWeek.GetWeekOfYear(day), DayOfWeek.Monday), TimeSpan.Zero);
    }

    public static DateTimeOffset EndOf(DateTimeOffset moment) => StartOf(moment).AddDays(7);

    /// <summary>The key of the week <paramref name="weeks"/> weeks before the one of <paramref name="moment"/>.</summary>
    public static string WeeksBefore(DateTimeOffset moment, int weeks) => KeyOf(StartOf(moment).AddDays(-7 * weeks));

    /// <summary>Whether <paramref name="key"/> names a week ("2026-W49") that exists, written as <see cref="KeyOf"/> writes it.</summary>
    public static bool IsKey(string? key)
    {
        if (key is not { Length: 8 } || key[4] != '-' || key[5] != 'W') return false;
        if (!int.TryParse(key.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out var year)
            || !int.TryParse(key.AsSpan(6, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var week)) return false;
        return year is >= 2000 and <= 9998 && week >= 1 && week <= ISOWeek.GetWeeksInYear(year);
    }
}
