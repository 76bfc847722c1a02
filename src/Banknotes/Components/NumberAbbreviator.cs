using System.Globalization;
using Banknotes.Engine.Ui;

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
        Span<char> buffer = stackalloc char[256];
        if (TryFormat(value, buffer, out var written, prefix)) return new string(buffer[..written]);
        for (var size = prefix.Length + 512; ; size *= 2)
        {
            var large = new char[size];
            if (TryFormat(value, large, out written, prefix)) return new string(large, 0, written);
        }
    }

    /// <summary>Shows the abbreviation (after <paramref name="prefix"/>) on the label without making a string.</summary>
    public static void SetAbbreviatedText(this Label label, decimal value, string prefix = "")
    {
        Span<char> buffer = stackalloc char[256];
        if (TryFormat(value, buffer, out var written, prefix)) label.SetText(buffer[..written]);
        else label.Text = AbbreviateNumber(value, prefix);
    }

    /// <summary>
    /// Writes <paramref name="prefix"/> and the abbreviation of <paramref name="value"/> into
    /// <paramref name="destination"/>; false (and nothing written) when it does not fit.
    /// </summary>
    public static bool TryFormat(decimal value, Span<char> destination, out int written, ReadOnlySpan<char> prefix = default)
    {
        written = 0;
        if (!prefix.TryCopyTo(destination)) return false;
        var rest = destination[prefix.Length..];
        var culture = CultureInfo.CurrentCulture;
        int length;
        if (value < 10_000m)
        {
            if (!value.TryFormat(rest, out length, default, culture)) return false;
            written = prefix.Length + length;
            return true;
        }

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
        if (!rounded.TryFormat(rest, out length, format, culture) || !row.Suffix.AsSpan().TryCopyTo(rest[length..]))
            return false;
        written = prefix.Length + length + row.Suffix.Length;
        return true;
    }
}
