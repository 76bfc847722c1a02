using System.Globalization;

namespace Banknotes.Gameplay;

/// <summary>Time left as shown by countdowns: "dd.hh:mm:ss" from one day up, "hh:mm:ss" below.</summary>
public static class TimeLeftText
{
    public static string Format(TimeSpan left)
    {
        // Fractions of a second are dropped, not rounded.
        var whole = TimeSpan.FromSeconds(Math.Truncate(left.TotalSeconds));
        return whole.Days > 0
            ? whole.ToString(@"dd\.hh\:mm\:ss", CultureInfo.InvariantCulture)
            : whole.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
    }
}
