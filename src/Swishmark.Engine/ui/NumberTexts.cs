namespace Swishmark.Engine.Ui;

/// <summary>
/// The decimal text of small whole numbers, made once per number: clocks, scores and counters that change
/// every second then show without making garbage. Numbers outside the kept range are formatted each time.
/// </summary>
public static class NumberTexts
{
    private const int Kept = 1000;
    private static readonly string?[] Texts = new string?[Kept];

    public static string Of(int value)
    {
        if ((uint)value >= Kept) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A race between two threads only formats the same number twice; either text is right.
        return Texts[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
