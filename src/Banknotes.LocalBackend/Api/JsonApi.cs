/*
 * Builds JSON:API documents as node trees and turns them, or direct writer callbacks, into HTTP
 * answers. Resource, Identifier, ToOne, ToMany and Document compose the tree; both Ok overloads
 * wrap it or a callback in a DocumentResult, and the Error family goes through Ok as well. The
 * bytes are produced by Utf8 when the result executes, in a buffer and writer kept per thread.
 * Text uses the same path for callers that need a string.
 */
using System.Buffers;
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
        // A JSON node can have only one parent, so the attributes passed in belong to this
        // resource afterwards and cannot be attached to another.
        var resource = new JsonObject { ["type"] = type, ["id"] = id, ["attributes"] = attributes };
        if (relationships is not null) resource["relationships"] = relationships;
        return resource;
    }

    /// <summary>
    /// Copies type and id into a new object, so one resource can be referenced from several
    /// relationships and still be included itself. Both members must be present.
    /// </summary>
    public static JsonObject Identifier(JsonObject resource) =>
        new() { ["type"] = resource["type"]!.GetValue<string>(), ["id"] = resource["id"]!.GetValue<string>() };

    public static JsonObject ToOne(JsonObject resource) => new() { ["data"] = Identifier(resource) };

    public static JsonObject ToMany(IEnumerable<JsonObject> resources) =>
        new() { ["data"] = new JsonArray(resources.Select(r => (JsonNode)Identifier(r)).ToArray()) };

    public static JsonObject Document(JsonNode? data, JsonObject? meta = null, IEnumerable<JsonObject>? included = null)
    {
        // A null data is still written, as "data": null, while an empty included list and a null
        // meta leave their members out.
        var document = new JsonObject { ["data"] = data };
        var list = included?.ToList();
        if (list is { Count: > 0 }) document["included"] = new JsonArray(list.Select(n => (JsonNode)n).ToArray());
        if (meta is not null) document["meta"] = meta;
        return document;
    }

    public static JsonArray Array(IEnumerable<JsonObject> items) => new(items.Select(n => (JsonNode)n).ToArray());

    /// <summary>
    /// The tree is serialized when the result executes, not here, so a change made to it in between
    /// would show in the answer.
    /// </summary>
    public static IResult Ok(JsonNode document, int status = 200) =>
        new DocumentResult(json => document.WriteTo(json, WriteOptions), status);

    /// <summary>A document written by <paramref name="write"/> as one JSON value.</summary>
    public static IResult Ok(Action<Utf8JsonWriter> write) => new DocumentResult(write, 200);

    /// <summary>Writes JSON into a buffer of the calling thread, which is free again when the call returns.</summary>
    public static ReadOnlySpan<byte> Utf8(Action<Utf8JsonWriter> write)
    {
        // The returned span is valid only until the next call on this thread. The callback must
        // not call Utf8 or Text itself, because that would reset the buffer it is writing to.
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(1024);
        // A rare large document does not keep its buffer.
        if (buffer.Capacity > 64 * 1024) t_buffer = buffer = new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        var json = t_writer ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = WriteOptions.Encoder });
        // Needed on each call: the buffer may have just been replaced, and a callback that threw
        // earlier may have left the writer in the middle of a document.
        json.Reset(buffer);
        write(json);
        json.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>
    /// Copies the bytes into a string, which outlives the shared buffer.
    /// </summary>
    public static string Text(Action<Utf8JsonWriter> write) => Encoding.UTF8.GetString(Utf8(write));

    /// <summary>
    /// Created on first use in Utf8 because an initializer on a thread-static field runs for one
    /// thread only.
    /// </summary>
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    /// <summary>A document answered with its length, written once into the response.</summary>
    private sealed class DocumentResult(Action<Utf8JsonWriter> write, int status) : IResult
    {
        private const string ContentType = MediaType + "; charset=utf-8";

        public Task ExecuteAsync(HttpContext http)
        {
            var response = http.Response;
            // The body is built before the response is touched, so a callback that throws leaves
            // the status and headers unset.
            var body = Utf8(write);
            response.StatusCode = status;
            response.ContentType = ContentType;
            response.ContentLength = body.Length;
            // Copied into the response before anything awaits, so the thread's buffer is free again.
            response.BodyWriter.Write(body);
            return response.BodyWriter.FlushAsync(http.RequestAborted).AsTask();
        }
    }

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
