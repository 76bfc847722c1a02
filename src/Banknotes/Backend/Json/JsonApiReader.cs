using System.Collections;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Serialization;

using Banknotes.Backend.Models;

namespace Banknotes.Backend.Json;

/// <summary>
/// Reads JSON:API documents into models by their properties. Attribute and meta keys are the
/// property's <see cref="JsonPropertyNameAttribute"/> or else its camel-case name; a property whose
/// type is a resource model (or a list of them) is a relationship, resolved through "included" as deep
/// as the document goes. Null values are skipped, so members keep their defaults. Numbers read into
/// text members as their text; decimals and unsigned 64-bit values are read exactly.
/// </summary>
/// <remarks>
/// The text is read once, token by token, straight into the models (see <see cref="JsonApiContext"/>);
/// each model type gets its members and their setters made once (<see cref="JsonApiTypeMap"/>).
/// </remarks>
public static class JsonApiReader
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 256 };
    private static readonly ConcurrentDictionary<Type, JsonApiTypeMap> Maps = new();

    /// <summary>A document with primary data and meta; <typeparamref name="TData"/> is a resource, an array or a list of them.</summary>
    public static DocumentRootWithMeta<TData, TMeta> ReadDocument<TData, TMeta>(string json)
    {
        using var context = JsonApiContext.Open(json, Plan<TData, TMeta>.Defer);
        context.ReadRoot(JsonValueReaders.PrimaryOf<TData>(), JsonValueReaders.Of<TMeta>(), out var data, out var meta);
        return new DocumentRootWithMeta<TData, TMeta> { Data = data, Meta = meta };
    }

    /// <summary>The primary data read as one resource; none when the primary data is null or absent.</summary>
    public static T? ReadResource<T>(string json)
        where T : class
    {
        using var context = JsonApiContext.Open(json, Plan<T, NoMeta>.Defer);
        context.ReadRoot<T, NoMeta>(JsonValueReaders.PrimaryOf<T>(), null, out var data, out _);
        return data;
    }

    /// <summary>The primary data read as an array of resources; an absent or null array gives an empty one.</summary>
    public static T[] ReadResources<T>(string json)
        where T : class
    {
        using var context = JsonApiContext.Open(json, Plan<T[], NoMeta>.Defer);
        context.ReadRoot<T[], NoMeta>(JsonValueReaders.PrimaryOf<T[]>(), null, out var data, out _);
        return data ?? [];
    }

    /// <summary>The document's meta as raw values by key; none when the document has no meta object.</summary>
    public static IReadOnlyDictionary<string, JsonElement>? ReadMeta(string json)
    {
        using var doc = JsonDocument.Parse(json, DocumentOptions);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"Expected a JSON object, got {root.ValueKind}.");
        }

        if (!root.TryGetProperty("meta", out var meta) || meta.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in meta.EnumerateObject())
        {
            map[p.Name] = p.Value.Clone();
        }

        return map;
    }

    /// <summary>A plain JSON object (not a JSON:API document) read by the same key rules.</summary>
    public static T ReadPlain<T>(string json)
    {
        using var context = JsonApiContext.Open(json, defer: false);
        var reader = context.Reader();
        JsonApiContext.StartRoot(ref reader);
        var value = JsonValueReaders.Of<T>().Read(ref reader, context);
        JsonApiContext.EndRoot(ref reader);
        return value;
    }

    /// <summary>One JSON value (already parsed) read into <paramref name="type"/> by the plain-object rules.</summary>
    public static object? ReadElement(JsonElement element, Type type)
    {
        if (element.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined)
        {
            return element.ValueKind == JsonValueKind.Null ? null : throw new JsonException("Expected a JSON value.");
        }

        using var context = JsonApiContext.Open(JsonMarshal.GetRawUtf8Value(element));
        var reader = context.Reader();
        reader.Read();
        return JsonValueReaders.For(type).ReadBoxed(ref reader, context);
    }

    internal static JsonApiTypeMap MapOf(Type type) => Maps.GetOrAdd(type, static t => new JsonApiTypeMap(t));

    internal static bool IsResourceType(Type type) => typeof(IResourceModel).IsAssignableFrom(type) && !type.IsAbstract;

    internal static Type? ResourceElementType(Type type)
    {
        if (type.IsArray)
        {
            var e = type.GetElementType()!;
            return IsResourceType(e) ? e : null;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() is var g
            && (g == typeof(List<>) || g == typeof(IReadOnlyList<>) || g == typeof(IList<>) || g == typeof(IEnumerable<>)))
        {
            var e = type.GetGenericArguments()[0];
            return IsResourceType(e) ? e : null;
        }

        return null;
    }

    internal static string CamelCase(string name) =>
        name.Length == 0 || char.IsLower(name[0]) ? name : char.ToLowerInvariant(name[0]) + name[1..];

    private sealed class NoMeta
    {
    }

    /// <summary>
    /// Whether relationships may wait for the end of the document: yes unless the primary data or meta can
    /// hold a single resource inside a plain value, which must be told apart from one made before it.
    /// </summary>
    private static class Plan<TData, TMeta>
    {
        public static readonly bool Defer = !PrimaryEmbeds(typeof(TData), []) && !Embeds(typeof(TMeta), []);

        private static bool PrimaryEmbeds(Type type, HashSet<Type> seen)
        {
            if (ResourceElementType(type) is { } element)
            {
                return AttributesEmbed(element, seen);
            }

            return IsResourceType(type) ? AttributesEmbed(type, seen) : Embeds(type, seen);
        }

        private static bool AttributesEmbed(Type resource, HashSet<Type> seen) =>
            seen.Add(resource) && TryMap(resource) is { } map && map.Attributes.Any(m => Embeds(m.Type, seen));

        private static bool Embeds(Type type, HashSet<Type> seen)
        {
            var t = Nullable.GetUnderlyingType(type) ?? type;
            if (t == typeof(string) || t == typeof(JsonElement) || t.IsPrimitive || t == typeof(decimal) || t == typeof(NoMeta))
            {
                return false;
            }

            if (ResourceElementType(t) is { } element)
            {
                return AttributesEmbed(element, seen);
            }

            if (IsResourceType(t))
            {
                return true;
            }

            if (t.IsArray)
            {
                return Embeds(t.GetElementType()!, seen);
            }

            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                return Embeds(t.GetGenericArguments()[0], seen);
            }

            if (typeof(IDictionary).IsAssignableFrom(t) && t.IsGenericType)
            {
                return Embeds(t.GetGenericArguments()[1], seen);
            }

            return seen.Add(t) && TryMap(t) is { } map && map.Plain.Any(m => Embeds(m.Type, seen));
        }

        // A type that cannot be mapped fails when a value of it is read, not before.
        private static JsonApiTypeMap? TryMap(Type type)
        {
            try
            {
                return MapOf(type);
            }
            catch (InvalidOperationException)
            {
                return null;
            }
        }
    }
}
