using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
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
public static class JsonApiReader
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 256 };
    private static readonly ConcurrentDictionary<Type, TypeMap> Maps = new();

    /// <summary>A document with primary data and meta; <typeparamref name="TData"/> is a resource, an array or a list of them.</summary>
    public static DocumentRootWithMeta<TData, TMeta> ReadDocument<TData, TMeta>(string json)
    {
        using var doc = JsonDocument.Parse(json, DocumentOptions);
        var root = RequireObject(doc.RootElement);
        var context = new Context(root);
        var result = new DocumentRootWithMeta<TData, TMeta>();
        if (root.TryGetProperty("data", out var data) && data.ValueKind != JsonValueKind.Null)
        {
            result.Data = (TData?)context.ReadPrimary(data, typeof(TData));
        }

        if (root.TryGetProperty("meta", out var meta) && meta.ValueKind != JsonValueKind.Null)
        {
            result.Meta = (TMeta?)context.ReadValue(meta, typeof(TMeta));
        }

        return result;
    }

    /// <summary>The primary data read as one resource; none when the primary data is null or absent.</summary>
    public static T? ReadResource<T>(string json)
        where T : class
    {
        using var doc = JsonDocument.Parse(json, DocumentOptions);
        var root = RequireObject(doc.RootElement);
        if (!root.TryGetProperty("data", out var data) || data.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return (T?)new Context(root).ReadPrimary(data, typeof(T));
    }

    /// <summary>The primary data read as an array of resources; an absent or null array gives an empty one.</summary>
    public static T[] ReadResources<T>(string json)
        where T : class
    {
        using var doc = JsonDocument.Parse(json, DocumentOptions);
        var root = RequireObject(doc.RootElement);
        if (!root.TryGetProperty("data", out var data) || data.ValueKind == JsonValueKind.Null)
        {
            return [];
        }

        return (T[])new Context(root).ReadPrimary(data, typeof(T[]))!;
    }

    /// <summary>The document's meta as raw values by key; none when the document has no meta object.</summary>
    public static IReadOnlyDictionary<string, JsonElement>? ReadMeta(string json)
    {
        using var doc = JsonDocument.Parse(json, DocumentOptions);
        var root = RequireObject(doc.RootElement);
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
        using var doc = JsonDocument.Parse(json, DocumentOptions);
        return (T)new Context(default).ReadValue(RequireObject(doc.RootElement), typeof(T))!;
    }

    /// <summary>One JSON value (already parsed) read into <paramref name="type"/> by the plain-object rules.</summary>
    public static object? ReadElement(JsonElement element, Type type) => new Context(default).ReadValue(element, type);

    private static JsonElement RequireObject(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"Expected a JSON object, got {root.ValueKind}.");
        }

        return root;
    }

    internal static TypeMap MapOf(Type type) => Maps.GetOrAdd(type, static t => new TypeMap(t));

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

    private sealed class Context
    {
        private readonly Dictionary<(string Type, string Id), JsonElement>? _included;
        private readonly Dictionary<(string Type, string Id, Type Clr), object> _made = new();

        public Context(JsonElement root)
        {
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("included", out var included)
                && included.ValueKind == JsonValueKind.Array)
            {
                _included = new Dictionary<(string, string), JsonElement>();
                foreach (var r in included.EnumerateArray())
                {
                    if (r.ValueKind == JsonValueKind.Object && IdentityOf(r) is { } key)
                    {
                        _included.TryAdd(key, r);
                    }
                }
            }
        }

        public object? ReadPrimary(JsonElement data, Type type)
        {
            if (ResourceElementType(type) is { } element)
            {
                if (data.ValueKind != JsonValueKind.Array)
                {
                    throw new JsonException($"Expected an array of {element.Name}.");
                }

                var items = new List<object>(data.GetArrayLength());
                foreach (var item in data.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.Null)
                    {
                        items.Add(ReadResource(item, element, primary: true));
                    }
                }

                return MakeList(type, element, items);
            }

            if (IsResourceType(type))
            {
                if (data.ValueKind != JsonValueKind.Object)
                {
                    throw new JsonException($"Expected one {type.Name} resource.");
                }

                return ReadResource(data, type, primary: true);
            }

            return ReadValue(data, type);
        }

        // Each element of the primary data is its own object, even when two share an identity;
        // relationships resolve to the first object made for an identity.
        private object ReadResource(JsonElement resource, Type type, bool primary = false)
        {
            var identity = IdentityOf(resource);
            if (!primary && identity is { } key && _made.TryGetValue((key.Type, key.Id, type), out var known))
            {
                return known;
            }

            var map = MapOf(type);
            var model = map.Create();
            if (identity is { } k)
            {
                // Remembered before filling, so that resources that name each other end.
                _made.TryAdd((k.Type, k.Id, type), model);
            }

            var rm = (IResourceModel)model;
            if (resource.TryGetProperty("id", out var id) && id.ValueKind != JsonValueKind.Null)
            {
                rm.Id = ScalarText(id);
            }

            if (resource.TryGetProperty("type", out var t) && t.ValueKind != JsonValueKind.Null)
            {
                rm.Type = ScalarText(t);
            }

            if (resource.TryGetProperty("attributes"u8, out var attributes) && attributes.ValueKind == JsonValueKind.Object)
            {
                // Looked up by the members' UTF-8 keys: no text is made for the names in the document.
                foreach (var member in map.AttributeList)
                {
                    if (attributes.TryGetProperty(member.Key, out var value) && value.ValueKind != JsonValueKind.Null)
                    {
                        member.Set(model, ReadValue(value, member.Type));
                    }
                }
            }

            if (map.Relationships.Count > 0 && resource.TryGetProperty("relationships"u8, out var relationships)
                && relationships.ValueKind == JsonValueKind.Object)
            {
                foreach (var member in map.RelationshipList)
                {
                    if (relationships.TryGetProperty(member.Key, out var relationship) && relationship.ValueKind == JsonValueKind.Object
                        && relationship.TryGetProperty("data"u8, out var linkage) && linkage.ValueKind != JsonValueKind.Null)
                    {
                        var value = ResolveLinkage(linkage, member.Type);
                        if (value != null)
                        {
                            member.Set(model, value);
                        }
                    }
                }
            }

            return model;
        }

        private object? ResolveLinkage(JsonElement linkage, Type type)
        {
            if (ResourceElementType(type) is { } element)
            {
                if (linkage.ValueKind != JsonValueKind.Array)
                {
                    return null;
                }

                var items = new List<object>();
                foreach (var reference in linkage.EnumerateArray())
                {
                    if (Resolve(reference, element) is { } item)
                    {
                        items.Add(item);
                    }
                }

                return MakeList(type, element, items);
            }

            return linkage.ValueKind == JsonValueKind.Object ? Resolve(linkage, type) : null;
        }

        // A reference whose resource the document does not include stays unresolved (none).
        private object? Resolve(JsonElement reference, Type type)
        {
            if (IdentityOf(reference) is not { } key)
            {
                return null;
            }

            if (_made.TryGetValue((key.Type, key.Id, type), out var known))
            {
                return known;
            }

            return _included != null && _included.TryGetValue(key, out var resource) ? ReadResource(resource, type) : null;
        }

        public object? ReadValue(JsonElement value, Type type)
        {
            if (value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            var underlying = Nullable.GetUnderlyingType(type) ?? type;
            if (underlying == typeof(string))
            {
                return ScalarText(value);
            }

            if (underlying == typeof(JsonElement))
            {
                return value.Clone();
            }

            if (underlying.IsPrimitive || underlying == typeof(decimal))
            {
                return ReadNumberOrBool(value, underlying);
            }

            if (ResourceElementType(type) is { } element)
            {
                return ReadPrimary(value, type);
            }

            if (IsResourceType(underlying))
            {
                return ReadResource(value, underlying);
            }

            if (underlying.IsArray || (underlying.IsGenericType && underlying.GetGenericTypeDefinition() == typeof(List<>)))
            {
                return ReadPlainList(value, underlying);
            }

            if (typeof(IDictionary).IsAssignableFrom(underlying) && underlying.IsGenericType)
            {
                return ReadDictionary(value, underlying);
            }

            return ReadPlainObject(value, underlying);
        }

        private object ReadPlainObject(JsonElement value, Type type)
        {
            if (value.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException($"Expected an object for {type.Name}, got {value.ValueKind}.");
            }

            var map = MapOf(type);
            var model = map.Create();
            foreach (var member in map.PlainList)
            {
                if (value.TryGetProperty(member.Key, out var v) && v.ValueKind != JsonValueKind.Null)
                {
                    member.Set(model, ReadValue(v, member.Type));
                }
            }

            return model;
        }

        private object ReadPlainList(JsonElement value, Type type)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw new JsonException($"Expected an array for {type.Name}.");
            }

            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            foreach (var item in value.EnumerateArray())
            {
                list.Add(ReadValue(item, element));
            }

            if (!type.IsArray)
            {
                return list;
            }

            var array = Array.CreateInstance(element, list.Count);
            list.CopyTo(array, 0);
            return array;
        }

        private object ReadDictionary(JsonElement value, Type type)
        {
            if (value.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException($"Expected an object for {type.Name}.");
            }

            var valueType = type.GetGenericArguments()[1];
            var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
            foreach (var p in value.EnumerateObject())
            {
                dict[p.Name] = ReadValue(p.Value, valueType);
            }

            return dict;
        }

        private static object MakeList(Type type, Type element, List<object> items)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            if (type.IsArray)
            {
                return array;
            }

            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), items.Count)!;
            foreach (var item in array)
            {
                list.Add(item);
            }

            return list;
        }

        private static (string Type, string Id)? IdentityOf(JsonElement resource)
        {
            if (resource.ValueKind == JsonValueKind.Object
                && resource.TryGetProperty("type", out var t) && t.ValueKind is JsonValueKind.String or JsonValueKind.Number
                && resource.TryGetProperty("id", out var id) && id.ValueKind is JsonValueKind.String or JsonValueKind.Number)
            {
                return (ScalarText(t), ScalarText(id));
            }

            return null;
        }
    }

    private static string ScalarText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => throw new JsonException($"Expected text, got {value.ValueKind}."),
    };

    private static object ReadNumberOrBool(JsonElement value, Type type)
    {
        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number when value.TryGetInt64(out var n) => n != 0,
                JsonValueKind.String when bool.TryParse(value.GetString(), out var b) => b,
                _ => throw new JsonException($"Expected a boolean, got {value.ValueKind}."),
            };
        }

        // Numbers sent as text are accepted, as long as the text is a number of the member's type.
        var text = value.ValueKind switch
        {
            JsonValueKind.Number => null,
            JsonValueKind.String => value.GetString()!,
            _ => throw new JsonException($"Expected a number for {type.Name}, got {value.ValueKind}."),
        };
        var inv = CultureInfo.InvariantCulture;
        const NumberStyles styles = NumberStyles.Float;
        try
        {
            return Type.GetTypeCode(type) switch
            {
                TypeCode.Int32 => text == null ? value.GetInt32() : int.Parse(text, NumberStyles.Integer, inv),
                TypeCode.Int64 => text == null ? value.GetInt64() : long.Parse(text, NumberStyles.Integer, inv),
                TypeCode.UInt64 => text == null ? value.GetUInt64() : ulong.Parse(text, NumberStyles.Integer, inv),
                TypeCode.UInt32 => text == null ? value.GetUInt32() : uint.Parse(text, NumberStyles.Integer, inv),
                TypeCode.Int16 => text == null ? value.GetInt16() : short.Parse(text, NumberStyles.Integer, inv),
                TypeCode.Byte => text == null ? value.GetByte() : byte.Parse(text, NumberStyles.Integer, inv),
                TypeCode.Decimal => text == null ? value.GetDecimal() : decimal.Parse(text, styles, inv),
                TypeCode.Double => text == null ? value.GetDouble() : double.Parse(text, styles, inv),
                TypeCode.Single => text == null ? value.GetSingle() : float.Parse(text, styles, inv),
                _ => throw new JsonException($"Unsupported member type {type.Name}."),
            };
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            throw new JsonException($"The value does not fit {type.Name}: {e.Message}", e);
        }
    }

    internal sealed class TypeMap
    {
        private readonly Func<object> _create;
        private Member[]? _attributeList;
        private Member[]? _relationshipList;
        private Member[]? _plainList;

        public TypeMap(Type type)
        {
            var ctor = type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{type.Name} needs a constructor without arguments.");
            _create = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
            var isResource = IsResourceType(type);
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0
                    || property.IsDefined(typeof(JsonIgnoreAttribute)))
                {
                    continue;
                }

                if (isResource && property.Name is nameof(IResourceModel.Id) or nameof(IResourceModel.Type))
                {
                    continue;
                }

                var key = property.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? CamelCase(property.Name);
                var member = new Member(property, key);
                var relationship = IsResourceType(property.PropertyType) || ResourceElementType(property.PropertyType) != null;
                if (isResource && relationship)
                {
                    Relationships.TryAdd(key, member);
                }
                else if (isResource)
                {
                    Attributes.TryAdd(key, member);
                }

                Plain.TryAdd(key, member);
            }
        }

        public Dictionary<string, Member> Attributes { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, Member> Relationships { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, Member> Plain { get; } = new(StringComparer.Ordinal);

        public Member[] AttributeList => _attributeList ??= Attributes.Values.ToArray();

        public Member[] RelationshipList => _relationshipList ??= Relationships.Values.ToArray();

        public Member[] PlainList => _plainList ??= Plain.Values.ToArray();

        public object Create() => _create();
    }

    internal sealed class Member
    {
        private readonly Action<object, object> _set;

        public Member(PropertyInfo property, string key)
        {
            Type = property.PropertyType;
            Key = System.Text.Encoding.UTF8.GetBytes(key);
            var target = Expression.Parameter(typeof(object));
            var value = Expression.Parameter(typeof(object));
            var assign = Expression.Assign(
                Expression.Property(Expression.Convert(target, property.DeclaringType!), property),
                Expression.Convert(value, property.PropertyType));
            _set = Expression.Lambda<Action<object, object>>(assign, target, value).Compile();
        }

        public Type Type { get; }

        /// <summary>The JSON key in UTF-8.</summary>
        public byte[] Key { get; }

        public void Set(object target, object? value)
        {
            if (value != null)
            {
                _set(target, value);
            }
        }
    }
}
