using System.Globalization;

namespace Banknotes.Features;

/// <summary>The texts of the tournament widgets and popup.</summary>
public static class TournamentTexts
{
    public const string None = "-";
    public const string RecordPrefix = "Рекорд дня: ";
    public const string BeatRecordPrefix = "Побей рекорд ";
    public const string NeverTookPart = "Вы еще не участвовали в турнирах";

    public static string Place(int place, int participants) =>
        string.Format(CultureInfo.InvariantCulture, "{0} из {1}", place, participants);

    /// <summary>
    /// "Побей рекорд dd.MM" in UTC for a server date text (read as UTC with "Z" appended); "-" when
    /// the entry carries no date or one that does not read.
    /// </summary>
    public static string BeatRecord(string? serverDate)
    {
        if (string.IsNullOrEmpty(serverDate))
            return None;
        if (!DateTime.TryParse(serverDate + "Z", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
            return None;
        return BeatRecordPrefix + date.ToString("dd.MM", CultureInfo.InvariantCulture);
    }

    /// <summary>The best-placing caption; the name is escaped, the bold tag is ours.</summary>
    public static string RecordName(string? tournamentName) =>
        tournamentName is null ? "Ваш рекорд" : "Ваш рекорд: <b>" + RichTextEscape.Escape(tournamentName) + "</b>";

    public static string RecordPlace(int place) =>
        place != 0 ? string.Format(CultureInfo.InvariantCulture, "{0} место", place) : NeverTookPart;
}
