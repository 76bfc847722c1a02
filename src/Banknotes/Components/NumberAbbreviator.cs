using System.Globalization;

namespace Banknotes.Components;

/// <summary>Short labels for amounts and scores, such as 12.35K.</summary>
public static class NumberAbbreviator
{
    private readonly record struct Row(decimal Threshold, string Suffix, decimal Divisor);

    // Millions keep "K" up to ten million and billions keep "M" up to ten billion, on purpose.
    private static readonly Row[] Table =
    {
        new(10_000m, "K", 1_000m),
        new(1_000_000m, "K", 1_000m),
        new(10_000_000m, "M", 1_000_000m),
        new(1_000_000_000m, "M", 1_000_000m),
        new(10_000_000_000m, "B", 1_000_000_000m),
        new(100_000_000_000m, "B", 1_000_000_000m),
        new(1_000_000_000_000m, "B", 1_000_000_000m),
    };

    /// <summary>Formats with the current culture's number format.</summary>
    public static string AbbreviateNumber(decimal value)
    {
        var culture = CultureInfo.CurrentCulture;
        if (value < 10_000m)
            return string.Format(culture, "{0}", value);

        var abs = Math.Abs(value);
        var row = Table[0];
        for (var i = Table.Length - 1; i >= 0; i--)
        {
            if (Table[i].Threshold <= abs)
            {
                row = Table[i];
                break;
            }
        }

        var d = value / row.Divisor;
        var (format, decimals) = d > 999m ? ("{0:0}", 0) : d > 99m ? ("{0:0.0}", 1) : ("{0:0.00}", 2);
        // Round the exact quotient ourselves so halves always go away from zero.
        var rounded = Math.Round(d, decimals, MidpointRounding.AwayFromZero);
        return string.Format(culture, format, rounded) + row.Suffix;
    }
}
