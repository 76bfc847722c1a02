namespace Banknotes.Features;

/// <summary>The bonus widget's bar and label for a count and its threshold.</summary>
public static class BonusProgressRules
{
    /// <summary>The title word of the label.</summary>
    public const string BonusGameTitle = "Бонус игра";

    /// <summary>The label before the bonus items are known.</summary>
    public static string EmptyText => $"{BonusGameTitle} -/-";

    /// <summary>
    /// The fill (0 to 1) and the label. A threshold of zero or less has no fraction: the bar stays
    /// empty rather than filling with a division by zero.
    /// </summary>
    public static (float Fill, string Text) Compute(int count, int required)
    {
        var n = Math.Min(count, required);
        var fill = required > 0 ? (float)n / required : 0f;
        return (fill, string.Format("{0} {1}/{2}", BonusGameTitle, n, required));
    }
}
