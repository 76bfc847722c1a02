using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Api;

/// <summary>Small builders of JSON:API documents and of their answers.</summary>
internal static class JsonApi
{
    public const string MediaType = "application/vnd.api+json";

    /// <summary>Russian text stays readable in the answers; they are never embedded in HTML.</summary>
    public static readonly JsonSerializerOptions WriteOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static JsonObject Resource(string type, string id, JsonObject attributes, JsonObject? relationships = null)
    {
        var resource = new JsonObject { ["type"] = type, ["id"] = id, ["attributes"] = attributes };
        if (relationships is not null) resource["relationships"] = relationships;
        return resource;
    }

    public static JsonObject Identifier(JsonObject resource) =>
        new() { ["type"] = resource["type"]!.GetValue<string>(), ["id"] = resource["id"]!.GetValue<string>() };

    public static JsonObject ToOne(JsonObject resource) => new() { ["data"] = Identifier(resource) };

    public static JsonObject ToMany(IEnumerable<JsonObject> resources) =>
        new() { ["data"] = new JsonArray(resources.Select(r => (JsonNode)Identifier(r)).ToArray()) };

    public static JsonObject Document(JsonNode? data, JsonObject? meta = null, IEnumerable<JsonObject>? included = null)
    {
        var document = new JsonObject { ["data"] = data };
        var list = included?.ToList();
        if (list is { Count: > 0 }) document["included"] = new JsonArray(list.Select(n => (JsonNode)n).ToArray());
        if (meta is not null) document["meta"] = meta;
        return document;
    }

    public static JsonArray Array(IEnumerable<JsonObject> items) => new(items.Select(n => (JsonNode)n).ToArray());

    public static IResult Ok(JsonNode document, int status = 200) =>
        Results.Text(document.ToJsonString(WriteOptions), MediaType, Encoding.UTF8, status);

    public static IResult Error(int status, string title, string detail, string? field = null)
    {
        var error = new JsonObject
        {
            ["status"] = status.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["title"] = title,
            ["detail"] = detail,
        };
        if (field is not null) error["source"] = new JsonObject { ["parameter"] = field };
        return Ok(new JsonObject { ["errors"] = new JsonArray(error) }, status);
    }

    public static IResult Error(GameRuleException e) => Error(e.Status, e.Title, e.Message, e.Field);

    public static IResult Unauthorized() => Error(401, "Unauthorized", "A valid X-Auth-Token header is required.");

    public static IResult NotFound(string detail) => Error(404, "Not found", detail);
}
