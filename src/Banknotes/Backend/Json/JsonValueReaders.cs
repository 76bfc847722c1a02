/*
 * Picks and keeps, for each .NET type, the object that turns JSON tokens into a value of that
 * type. For and PrimaryOf look in two shared caches; on a miss Make tests the type case by case
 * and builds one of the nested reader classes. Readers of nullables, lists and maps ask Of for
 * their inner reader, while resources and plain objects go through a JsonApiTypeMap and the
 * context. They move one Utf8JsonReader passed by ref and must stop on their value's last token,
 * because the enclosing loop calls Read to step to the next entry. Read expects a non-null value;
 * ReadBoxed and ReadOrNull deal with null first.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Banknotes.Backend.Json;

/// <summary>Reads one JSON value of a known type; the reader starts on the value's first token and ends on its last.</summary>
internal abstract class JsonValueReader
{
    public abstract object? ReadBoxed(ref Utf8JsonReader reader, JsonApiContext context);
}

/// <inheritdoc cref="JsonValueReader"/>
internal abstract class JsonValueReader<T> : JsonValueReader
{
    /// <summary>Reads a value that is not null.</summary>
    public abstract T Read(ref Utf8JsonReader reader, JsonApiContext context);

    /// <summary>
    /// Null is caught here because Read does not take it; a null read for int comes back as a null
    /// object, not as 0.
    /// </summary>
    public override object? ReadBoxed(ref Utf8JsonReader reader, JsonApiContext context) =>
        reader.TokenType == JsonTokenType.Null ? null : Read(ref reader, context);
}

/// <summary>The readers by type, made once per type.</summary>
internal static class JsonValueReaders
{
    /// <summary>
    /// Threads share these readers: two may make one for the same type at once, but GetOrAdd hands
    /// both the one that was stored.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, JsonValueReader> Values = new();
    /// <summary>
    /// Kept apart from Values because a single resource type needs two different readers under the
    /// same Type key, one for primary data and one for plain values.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, JsonValueReader> Primaries = new();

    /// <summary>
    /// A delegate of its own, since Func cannot take the reader by ref.
    /// </summary>
    private delegate T FromNumber<T>(ref Utf8JsonReader reader);

    /// <summary>The reader of a value of <typeparamref name="T"/> inside attributes, meta or plain objects.</summary>
    public static JsonValueReader<T> Of<T>() => (JsonValueReader<T>)For(typeof(T));

    public static JsonValueReader For(Type type) => Values.GetOrAdd(type, static t => Make(t));

    /// <summary>
    /// The reader of a document's primary data: every resource read there is a new object, even when an
    /// earlier one has its identity.
    /// </summary>
    public static JsonValueReader<T> PrimaryOf<T>() => (JsonValueReader<T>)Primaries.GetOrAdd(typeof(T), static type =>
    {
        // The list reader already reads each entry with ReadPrimaryResource, so the reader in
        // Values serves here as well.
        if (JsonApiReader.ResourceElementType(type) != null)
        {
            return For(type);
        }

        return JsonApiReader.IsResourceType(type)
            ? Resource(type, primary: true)
            : For(type);
    });

    /// <summary>An array when <typeparamref name="TList"/> is one, else a list.</summary>
    public static TList MakeList<TList, T>(ReadOnlySpan<T> items)
    {
        // Both branches copy the items, so callers may dispose the buffer behind the span
        // afterwards. The casts go through object because the compiler cannot relate TList to T.
        if (typeof(TList).IsArray)
        {
            return (TList)(object)items.ToArray();
        }

        // A List fits the interface types that ResourceElementType accepts, such as IReadOnlyList
        // and IEnumerable, as well as List itself.
        var list = new List<T>(items.Length);
        list.AddRange(items);
        return (TList)(object)list;
    }

    /// <summary>
    /// Used for error messages. Tokens that start no value, such as a property name or an end
    /// bracket, give Undefined.
    /// </summary>
    internal static JsonValueKind KindOf(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => JsonValueKind.Object,
        JsonTokenType.StartArray => JsonValueKind.Array,
        JsonTokenType.String => JsonValueKind.String,
        JsonTokenType.Number => JsonValueKind.Number,
        JsonTokenType.True => JsonValueKind.True,
        JsonTokenType.False => JsonValueKind.False,
        JsonTokenType.Null => JsonValueKind.Null,
        _ => JsonValueKind.Undefined,
    };

    /// <summary>A scalar as text: strings as they are, numbers as written, booleans as "true"/"false".</summary>
    internal static string ScalarText(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString()!,
        JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        _ => throw new JsonException($"Expected text, got {KindOf(reader.TokenType)}."),
    };

    /// <summary>
    /// The order of the tests matters, as a type can match more than one; the first match decides,
    /// and the result is cached for the type.
    /// </summary>
    private static JsonValueReader Make(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return Create(typeof(NullableReader<>), underlying);
        }

        if (type == typeof(string))
        {
            return new StringReader();
        }

        if (type == typeof(JsonElement))
        {
            return new ElementReader();
        }

        // Decimal is named separately because IsPrimitive is false for it.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return NumberOrBool(type);
        }

        // Must come before the array and List tests below: they would also match a list of
        // resources, but would keep null entries and read each resource as an embedded one.
        if (JsonApiReader.ResourceElementType(type) is { } element)
        {
            return Create(typeof(ResourceListReader<,>), type, element);
        }

        if (JsonApiReader.IsResourceType(type))
        {
            return Resource(type, primary: false);
        }

        if (type.IsArray)
        {
            return Create(typeof(PlainListReader<,>), type, type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Create(typeof(PlainListReader<,>), type, type.GetGenericArguments()[0]);
        }

        // The second type argument is the value type; the key type is not looked at, since
        // DictionaryReader makes text keys.
        if (typeof(IDictionary).IsAssignableFrom(type) && type.IsGenericType)
        {
            return Create(typeof(DictionaryReader<,>), type, type.GetGenericArguments()[1]);
        }

        // What is left is taken for a class with plain members.
        return Create(typeof(PlainObjectReader<>), type);
    }

    /// <summary>
    /// The reader class needs a constructor without arguments, and the type arguments must meet its
    /// constraints, or this throws.
    /// </summary>
    private static JsonValueReader Create(Type generic, params Type[] arguments) =>
        (JsonValueReader)Activator.CreateInstance(generic.MakeGenericType(arguments))!;

    private static JsonValueReader Resource(Type type, bool primary) =>
        (JsonValueReader)Activator.CreateInstance(typeof(ResourceReader<>).MakeGenericType(type), [primary])!;

    private static JsonValueReader NumberOrBool(Type type)
    {
        // The styles apply to numbers sent as text. Integer allows a sign and outer white space;
        // Float also allows a decimal point and an exponent, so "1e3" reads as 1000 into a decimal
        // but fails for an int. Neither allows thousands separators.
        const NumberStyles integer = NumberStyles.Integer;
        const NumberStyles real = NumberStyles.Float;
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => new BoolReader(),
            TypeCode.Int32 => Number(static (ref Utf8JsonReader r) => r.GetInt32(), integer),
            TypeCode.Int64 => Number(static (ref Utf8JsonReader r) => r.GetInt64(), integer),
            TypeCode.UInt64 => Number(static (ref Utf8JsonReader r) => r.GetUInt64(), integer),
            TypeCode.UInt32 => Number(static (ref Utf8JsonReader r) => r.GetUInt32(), integer),
            TypeCode.Int16 => Number(static (ref Utf8JsonReader r) => r.GetInt16(), integer),
            TypeCode.Byte => Number(static (ref Utf8JsonReader r) => r.GetByte(), integer),
            TypeCode.Decimal => Number(static (ref Utf8JsonReader r) => r.GetDecimal(), real),
            TypeCode.Double => Number(static (ref Utf8JsonReader r) => r.GetDouble(), real),
            TypeCode.Single => Number(static (ref Utf8JsonReader r) => r.GetSingle(), real),
            _ => Create(typeof(UnsupportedReader<>), type),
        };
    }

    private static NumberReader<T> Number<T>(FromNumber<T> fromNumber, NumberStyles styles)
        where T : INumberBase<T> => new(fromNumber, styles);

    /// <summary>
    /// Gives callers a JsonException for a bad value whatever the parser threw, and keeps the cause
    /// as the inner exception.
    /// </summary>
    private static JsonException DoesNotFit(Type type, Exception e) => new($"The value does not fit {type.Name}: {e.Message}", e);

    private sealed class StringReader : JsonValueReader<string?>
    {
        public override string? Read(ref Utf8JsonReader reader, JsonApiContext context) => ScalarText(ref reader);
    }

    private sealed class ElementReader : JsonValueReader<JsonElement>
    {
        /// <summary>
        /// ParseValue consumes the whole value and copies its data, so the element outlives the
        /// reader's buffer.
        /// </summary>
        public override JsonElement Read(ref Utf8JsonReader reader, JsonApiContext context) => JsonElement.ParseValue(ref reader);
    }

    private sealed class NullableReader<T> : JsonValueReader<T?>
        where T : struct
    {
        /// <summary>
        /// Looked up while this reader is itself being made inside GetOrAdd; that works because
        /// ConcurrentDictionary runs the factory outside its locks.
        /// </summary>
        private readonly JsonValueReader<T> _value = Of<T>();

        public override T? Read(ref Utf8JsonReader reader, JsonApiContext context) => _value.Read(ref reader, context);
    }

    private sealed class BoolReader : JsonValueReader<bool>
    {
        /// <summary>
        /// A number is true unless it is 0, but must be whole: 1.5 fails TryGetInt64 and falls
        /// through to the error. Text may be "true" or "False" in any case, while "1" as text is an
        /// error.
        /// </summary>
        public override bool Read(ref Utf8JsonReader reader, JsonApiContext context) => reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            JsonTokenType.Number when reader.TryGetInt64(out var n) => n != 0,
            JsonTokenType.String when bool.TryParse(reader.GetString(), out var b) => b,
            _ => throw new JsonException($"Expected a boolean, got {KindOf(reader.TokenType)}."),
        };
    }

    /// <summary>A number read exactly by its own type; numbers sent as text are accepted when the text is a number of that type.</summary>
    private sealed class NumberReader<T> : JsonValueReader<T>
        where T : INumberBase<T>
    {
        private readonly FromNumber<T> _fromNumber;
        private readonly NumberStyles _styles;

        public NumberReader(FromNumber<T> fromNumber, NumberStyles styles)
        {
            _fromNumber = fromNumber;
            _styles = styles;
        }

        public override T Read(ref Utf8JsonReader reader, JsonApiContext context)
        {
            try
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.Number:
                        return _fromNumber(ref reader);
                    case JsonTokenType.String when !reader.ValueIsEscaped:
                        return T.Parse(reader.ValueSpan, _styles, CultureInfo.InvariantCulture);
                    case JsonTokenType.String:
                        return T.Parse(reader.GetString()!, _styles, CultureInfo.InvariantCulture);
                    default:
                        throw new JsonException($"Expected a number for {typeof(T).Name}, got {KindOf(reader.TokenType)}.");
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
            {
                // For a byte, the number 300 and the text "300" both end here.
                // InvalidOperationException covers text that GetString cannot decode. The
                // JsonException thrown above is not in the filter and passes through unchanged.
                throw DoesNotFit(typeof(T), e);
            }
        }
    }

    private sealed class UnsupportedReader<T> : JsonValueReader<T>
    {
        /// <summary>
        /// Thrown on reading, not when the reader is made, so a model with a member of such a type,
        /// char for example, can be used as long as no value for it is read.
        /// </summary>
        public override T Read(ref Utf8JsonReader reader, JsonApiContext context) =>
            throw new JsonException($"Unsupported member type {typeof(T).Name}.");
    }

    /// <summary>
    /// One resource: in primary data always a new object; inside a plain value the object already made
    /// for its identity, if any.
    /// </summary>
    private sealed class ResourceReader<T> : JsonValueReader<T>
        where T : class
    {
        /// <summary>
        /// Mapping here does not loop for resources that refer to each other, because a map's
        /// members look up their own readers and maps on first use.
        /// </summary>
        private readonly JsonApiTypeMap _map = JsonApiReader.MapOf(typeof(T));
        private readonly bool _primary;

        public ResourceReader(bool primary) => _primary = primary;

        public override T Read(ref Utf8JsonReader reader, JsonApiContext context)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException(_primary
                    ? $"Expected one {typeof(T).Name} resource."
                    : $"Expected a {typeof(T).Name} resource, got {KindOf(reader.TokenType)}.");
            }

            return (T)(_primary ? context.ReadPrimaryResource(ref reader, _map) : context.ReadEmbeddedResource(ref reader, _map));
        }
    }

    /// <summary>An array of resources read as primary data: null entries are left out.</summary>
    private sealed class ResourceListReader<TList, T> : JsonValueReader<TList>
        where T : class
    {
        private readonly JsonApiTypeMap _map = JsonApiReader.MapOf(typeof(T));

        public override TList Read(ref Utf8JsonReader reader, JsonApiContext context)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException($"Expected an array of {typeof(T).Name}.");
            }

            var items = new PooledList<T>();
            try
            {
                // Each entry's reader stops on that entry's last token, so the end bracket of a
                // nested array is not taken for the end of this one.
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType == JsonTokenType.Null)
                    {
                        continue;
                    }

                    if (reader.TokenType != JsonTokenType.StartObject)
                    {
                        throw new JsonException($"Expected a {typeof(T).Name} resource, got {KindOf(reader.TokenType)}.");
                    }

                    // Also holds for a list inside attributes or a plain value: its entries are
                    // read as primary resources, not looked up as embedded ones.
                    items.Add((T)context.ReadPrimaryResource(ref reader, _map));
                }

                return MakeList<TList, T>(items.AsSpan());
            }
            finally
            {
                items.Dispose();
            }
        }
    }

    private sealed class PlainObjectReader<T> : JsonValueReader<T>
        where T : class
    {
        private JsonApiTypeMap? _map;

        public override T Read(ref Utf8JsonReader reader, JsonApiContext context)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException($"Expected an object for {typeof(T).Name}, got {KindOf(reader.TokenType)}.");
            }

            // Mapped on first read, so a class without a parameterless constructor fails here and
            // not when its reader is made.
            var map = _map ??= JsonApiReader.MapOf(typeof(T));
            var model = map.Create();
            context.ReadMembers(ref reader, map.Plain, model);
            return (T)model;
        }
    }

    private sealed class PlainListReader<TList, T> : JsonValueReader<TList>
    {
        private JsonValueReader<T>? _element;

        public override TList Read(ref Utf8JsonReader reader, JsonApiContext context)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException($"Expected an array for {typeof(TList).Name}.");
            }

            var element = _element ??= Of<T>();
            var items = new PooledList<T>();
            try
            {
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    // Null entries keep their place, unlike in a list of resources: [1,null,2]
                    // gives three items for List<int?>.
                    items.Add(ReadOrNull(element, ref reader, context));
                }

                return MakeList<TList, T>(items.AsSpan());
            }
            finally
            {
                items.Dispose();
            }
        }
    }

    /// <summary>An object read as text keys to values (of the map's value type).</summary>
    private sealed class DictionaryReader<TDictionary, TValue> : JsonValueReader<TDictionary>
    {
        private JsonValueReader<TValue>? _value;

        public override TDictionary Read(ref Utf8JsonReader reader, JsonApiContext context)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException($"Expected an object for {typeof(TDictionary).Name}.");
            }

            var value = _value ??= Of<TValue>();
            var map = new Dictionary<string, TValue>(StringComparer.Ordinal);
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                // Taken before the next Read, which moves from the property name to its value.
                // Keys stay as the document writes them, with no change of case.
                var key = reader.GetString()!;
                reader.Read();
                // The indexer lets the last of two equal keys win, where Add would throw.
                map[key] = ReadOrNull(value, ref reader, context);
            }

            // The cast needs TDictionary to be Dictionary<string, TValue> or a type it can be
            // assigned to.
            return (TDictionary)(object)map;
        }
    }

    // A null entry of a list or map: none for types that have it, an error for the others.
    private static T ReadOrNull<T>(JsonValueReader<T> reader, ref Utf8JsonReader json, JsonApiContext context)
    {
        if (json.TokenType != JsonTokenType.Null)
        {
            return reader.Read(ref json, context);
        }

        // True for non-nullable value types: default(int) is 0, so [1,null] is an error for
        // List<int>, while int? and classes default to null and pass. JsonElement is a struct, so
        // a null entry is an error for it too.
        if (default(T) != null)
        {
            throw new JsonException($"Expected a value for {typeof(T).Name}, got Null.");
        }

        return default!;
    }
}
