/*
 * Checks that CountText writes "name count/required" into a caller's buffer, returns the length
 * written, throws when the buffer is too short and allocates nothing.
 */
using System.Globalization;
using Banknotes.Components;

namespace Banknotes.Tests.Gameplay;

public class CountTextTests
{
    [Theory]
    [InlineData("Подарок", 12, 150, "Подарок 12/150")]
    [InlineData("", 0, 0, " 0/0")]
    [InlineData("Бонус игра", 2147483647, 100, "Бонус игра 2147483647/100")]
    [InlineData("x", -3, 5, "x -3/5")]
    public void Writes_the_name_the_count_and_the_requirement(string name, int count, int required, string expected)
    {
        // The longest case, "Бонус игра 2147483647/100", takes 25 characters, so 64 is ample. An
        // empty name still leaves its space: " 0/0".
        Span<char> buffer = stackalloc char[64];
        var n = CountText.Write(buffer, name, count, required, CultureInfo.InvariantCulture);
        Assert.Equal(expected, buffer[..n].ToString());
        // Exactly long enough fits; one short is refused rather than cut.
        Assert.Equal(n, CountText.Write(buffer[..n], name, count, required, CultureInfo.InvariantCulture));
        // An array is used because a lambda cannot capture a span.
        var shortBy1 = new char[n - 1];
        Assert.Throws<ArgumentException>(() => CountText.Write(shortBy1, name, count, required, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Writing_allocates_nothing()
    {
        Span<char> buffer = stackalloc char[64];
        // The first call runs before the measurement, so one-time costs such as compiling the
        // method are not counted.
        CountText.Write(buffer, "Подарок", 1, 150, CultureInfo.InvariantCulture);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 2; i < 6; i++) CountText.Write(buffer, "Подарок", i, 150, CultureInfo.InvariantCulture);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
