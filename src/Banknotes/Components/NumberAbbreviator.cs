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
    public static string AbbreviateNumber(decimal value) => AbbreviateNumber(value, "");

    /// <summary>The abbreviation after <paramref name="prefix"/>, made as one string.</summary>
    public static string AbbreviateNumber(decimal value, string prefix)
    {
        // Formatted into the stack, so a shown number costs its one string and nothing more.
        Span<char> buffer = stackalloc char[96];
        var culture = CultureInfo.CurrentCulture;
        if (value < 10_000m)
            return value.TryFormat(buffer, out var plain, default, culture)
                ? string.Concat(prefix, buffer[..plain])
                : prefix + value.ToString(culture);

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
        var (format, decimals) = d > 999m ? ("0", 0) : d > 99m ? ("0.0", 1) : ("0.00", 2);
        // Round the exact quotient ourselves so halves always go away from zero.
        var rounded = Math.Round(d, decimals, MidpointRounding.AwayFromZero);
        return rounded.TryFormat(buffer, out var written, format, culture)
            ? string.Concat(prefix, buffer[..written], row.Suffix)
            : prefix + rounded.ToString(format, culture) + row.Suffix;
    }
}
