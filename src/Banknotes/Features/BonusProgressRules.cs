using System.Globalization;
using Banknotes.Components;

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
        Span<char> buffer = stackalloc char[MaxTextLength];
        return (Fill(count, required), new string(buffer[..WriteText(buffer, count, required)]));
    }

    public static float Fill(int count, int required) => required > 0 ? (float)Math.Min(count, required) / required : 0f;

    /// <summary>Room <see cref="WriteText"/> needs at most.</summary>
    public const int MaxTextLength = 64;

    /// <summary>Writes the label, "Бонус игра n/r", into <paramref name="destination"/>; returns its length.</summary>
    public static int WriteText(Span<char> destination, int count, int required) =>
        CountText.Write(destination, BonusGameTitle, Math.Min(count, required), required, CultureInfo.CurrentCulture);
}
