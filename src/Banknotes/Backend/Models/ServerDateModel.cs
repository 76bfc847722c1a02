using System.Globalization;
using System.Text.Json.Serialization;
using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>The backend's date object; also the answer of the clock request (a plain JSON object).</summary>
public sealed class ServerDateModel : IJsonModel<ServerDateModel>
{
    /// <summary>Date and time as the backend writes it; always read as UTC.</summary>
    [JsonPropertyName("date")]
    public string? Date { get; set; }

    [JsonPropertyName("timezone_type")]
    public string? TimezoneType { get; set; }

    [JsonPropertyName("timezone")]
    public string? Timezone { get; set; }

    public ServerDateModel FromJson(string text) => JsonApiReader.ReadPlain<ServerDateModel>(text);

    /// <summary>The point in time: "Z" appended to <see cref="Date"/>, parsed, as UTC. None without a date.</summary>
    public DateTime? ToUtc()
    {
        if (string.IsNullOrEmpty(Date))
        {
            return null;
        }

        return DateTime.Parse(Date + "Z", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
    }

    /// <summary>Same as <see cref="ToUtc"/>, but a text the parser refuses gives none instead of throwing.</summary>
    public DateTime? TryToUtc()
    {
        if (string.IsNullOrEmpty(Date))
        {
            return null;
        }

        return DateTime.TryParse(Date + "Z", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var value)
            ? value
            : null;
    }
}
