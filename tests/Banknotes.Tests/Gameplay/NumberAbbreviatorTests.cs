/*
 * Checks how NumberAbbreviator turns a decimal into short text with a K, M or B suffix. One table
 * of values and expected texts feeds both the test of the string form and the test of the buffer
 * form, so the two are held to the same results; a separate theory covers a culture that writes a
 * decimal comma. The output depends on the thread's current culture, so each test sets one through
 * CultureScope before it formats.
 */
using System.Globalization;
using Banknotes.Components;

namespace Banknotes.Tests.Gameplay;

public class NumberAbbreviatorTests
{
    /// <summary>
    /// The rows sit on both sides of each switch. The suffix changes at 10000, 10000000 and
    /// 10000000000, so 9999999 still reads 10000K. Decimals drop as the number grows: 99000 keeps
    /// two, 99001 one, 999499 none. Negative amounts stay in full, and 1234.50 keeps its trailing
    /// zero.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "0", "0" },
        { "9999", "9999" },
        { "-5000", "-5000" },
        { "-20000", "-20000" },
        { "12.5", "12.5" },
        { "1234.50", "1234.50" },
        { "10000", "10.00K" },
        { "12345", "12.35K" },
        { "99000", "99.00K" },
        { "99001", "99.0K" },
        { "99950", "100.0K" },
        { "123456", "123.5K" },
        { "999000", "999.0K" },
        { "999499", "999K" },
        { "999500", "1000K" },
        { "1234567", "1235K" },
        { "9999999", "10000K" },
        { "10000000", "10.00M" },
        { "123456789", "123.5M" },
        { "999999999", "1000M" },
        { "1234567890", "1235M" },
        { "9999999999", "10000M" },
        { "10000000000", "10.00B" },
        { "123456789012", "123.5B" },
        { "1234567890123", "1235B" },
        // Halves of the exact quotient go away from zero, not to even.
        { "10005", "10.01K" },
        { "10025", "10.03K" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Abbreviates_with_invariant_separator(string value, string expected)
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        var amount = decimal.Parse(value, CultureInfo.InvariantCulture);
        Assert.Equal(expected, NumberAbbreviator.AbbreviateNumber(amount));
    }

    [Theory]
    [InlineData("12345", "12,35K")]
    [InlineData("12.5", "12,5")]
    [InlineData("123456789", "123,5M")]
    public void Follows_the_current_culture_separator(string value, string expected)
    {
        using var _ = new CultureScope(CultureInfo.GetCultureInfo("ru-RU"));
        // The input is written with a point, so it is parsed as invariant; ru-RU applies to the
        // formatting alone.
        var amount = decimal.Parse(value, CultureInfo.InvariantCulture);
        Assert.Equal(expected, NumberAbbreviator.AbbreviateNumber(amount));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Writes_into_a_buffer_what_the_string_form_makes_without_allocating(string value, string expected)
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);
        var amount = decimal.Parse(value, CultureInfo.InvariantCulture);
        Span<char> buffer = stackalloc char[64];
        Span<char> prefixed = stackalloc char[64];
        // This first call also takes the one-time cost of first use, such as JIT compilation,
        // before the allocation counter is read.
        Assert.True(NumberAbbreviator.TryFormat(amount, buffer, out var first) && first == expected.Length);
        // The counter belongs to this thread, so tests on other threads do not disturb it. Results
        // go into locals and are asserted after the second reading, because ToString would
        // allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var plainFits = NumberAbbreviator.TryFormat(amount, buffer, out var written);
        var prefixedFits = NumberAbbreviator.TryFormat(amount, prefixed, out var prefixedLength, "Рекорд дня: ");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(plainFits && prefixedFits);
        Assert.Equal(expected, buffer[..written].ToString());
        Assert.Equal("Рекорд дня: " + expected, prefixed[..prefixedLength].ToString());
        // One character short of the text: nothing fits, nothing is claimed written.
        Assert.False(NumberAbbreviator.TryFormat(amount, buffer[..(expected.Length - 1)], out var none));
        Assert.Equal(0, none);
        Assert.Equal("Рекорд дня: " + expected, NumberAbbreviator.AbbreviateNumber(amount, "Рекорд дня: "));
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the old culture, not
        /// the new one.
        /// </summary>
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;
        public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;
        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }
}
