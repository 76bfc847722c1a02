using System.Globalization;

namespace Banknotes.Gameplay;

/// <summary>Time left as shown by countdowns: "dd.hh:mm:ss" from one day up, "hh:mm:ss" below.</summary>
public static class TimeLeftText
{
    /// <summary>Room <see cref="Write"/> needs at most.</summary>
    public const int MaxLength = 32;

    public static string Format(TimeSpan left)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        return new string(buffer[..Write(buffer, left)]);
    }

    /// <summary>Writes the countdown text into <paramref name="destination"/> (<see cref="MaxLength"/> long); returns its length.</summary>
    public static int Write(Span<char> destination, TimeSpan left)
    {
        // Fractions of a second are dropped, not rounded.
        var whole = TimeSpan.FromSeconds(Math.Truncate(left.TotalSeconds));
        var format = whole.Days > 0 ? @"dd\.hh\:mm\:ss" : @"hh\:mm\:ss";
        if (!whole.TryFormat(destination, out var written, format, CultureInfo.InvariantCulture))
            throw new ArgumentException("The buffer is shorter than the countdown needs.", nameof(destination));
        return written;
    }
}
