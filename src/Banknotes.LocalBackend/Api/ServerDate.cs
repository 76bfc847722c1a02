using System.Globalization;
using System.Text.Json.Nodes;

namespace Banknotes.LocalBackend.Api;

/// <summary>The date object of the API: UTC text without an offset (the client appends "Z").</summary>
internal static class ServerDate
{
    public const string Format = "yyyy-MM-dd HH:mm:ss.ffffff";

    public static string Text(DateTimeOffset moment) =>
        moment.UtcDateTime.ToString(Format, CultureInfo.InvariantCulture);

    public static JsonObject ToJson(DateTimeOffset moment) => new()
    {
        ["date"] = Text(moment),
        ["timezone_type"] = 3,
        ["timezone"] = "UTC",
    };

    /// <summary>The same object as <see cref="ToJson"/>, written straight into <paramref name="json"/>.</summary>
    public static void Write(System.Text.Json.Utf8JsonWriter json, DateTimeOffset moment)
    {
        json.WriteStartObject();
        json.WriteString("date", Text(moment));
        json.WriteNumber("timezone_type", 3);
        json.WriteString("timezone", "UTC");
        json.WriteEndObject();
    }
}
