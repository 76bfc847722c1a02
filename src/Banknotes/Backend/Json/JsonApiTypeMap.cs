using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Banknotes.Backend.Json;

/// <summary>
/// What the reader knows about one model type, made once per type: how to make an instance and, by
/// UTF-8 key, the members it fills. A resource type splits its members into attributes and
/// relationships; any other type has plain members.
/// </summary>
internal sealed class JsonApiTypeMap
{
    private readonly Func<object> _create;

    public JsonApiTypeMap(Type type)
    {
        Type = type;
        if (!type.IsClass)
        {
            throw new InvalidOperationException($"{type.Name} must be a class to be read.");
        }

        var ctor = type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{type.Name} needs a constructor without arguments.");
        _create = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
        IsResource = JsonApiReader.IsResourceType(type);

        var attributes = new List<JsonApiMember>();
        var relationships = new List<JsonApiRelationship>();
        var plain = new List<JsonApiMember>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0
                || property.IsDefined(typeof(JsonIgnoreAttribute)))
            {
                continue;
            }

            if (IsResource && property.Name is nameof(IResourceModel.Id) or nameof(IResourceModel.Type))
            {
                continue;
            }

            // The first property that claims a key keeps it.
            var key = property.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? JsonApiReader.CamelCase(property.Name);
            if (!keys.Add(key))
            {
                continue;
            }

            var isRelationship = JsonApiReader.IsResourceType(property.PropertyType)
                || JsonApiReader.ResourceElementType(property.PropertyType) != null;
            if (IsResource && isRelationship)
            {
                relationships.Add(JsonApiRelationship.For(property, key));
            }
            else if (IsResource)
            {
                attributes.Add(JsonApiMember.For(property, key));
            }
            else
            {
                plain.Add(JsonApiMember.For(property, key));
            }
        }

        Attributes = [.. attributes];
        Relationships = [.. relationships];
        Plain = [.. plain];
    }

    public Type Type { get; }

    public bool IsResource { get; }

    /// <summary>The members read from a resource's "attributes".</summary>
    public JsonApiMember[] Attributes { get; }

    /// <summary>The members resolved from a resource's "relationships".</summary>
    public JsonApiRelationship[] Relationships { get; }

    /// <summary>The members of a type that is not a resource.</summary>
    public JsonApiMember[] Plain { get; }

    public object Create() => _create();

    /// <summary>
    /// The member whose key is the property name under the reader; <paramref name="hint"/> is where the
    /// last match left off, since documents mostly list keys in one order.
    /// </summary>
    public static T? Find<T>(T[] members, ref Utf8JsonReader reader, ref int hint)
        where T : JsonApiKeyed
    {
        if (members.Length == 0)
        {
            return null;
        }

        if (!reader.ValueIsEscaped)
        {
            return Find(members, reader.ValueSpan, ref hint);
        }

        var length = reader.ValueSpan.Length;
        Span<byte> name = length <= 256 ? stackalloc byte[256] : new byte[length];
        return Find(members, name[..reader.CopyString(name)], ref hint);
    }

    private static T? Find<T>(T[] members, ReadOnlySpan<byte> name, ref int hint)
        where T : JsonApiKeyed
    {
        for (var i = 0; i < members.Length; i++)
        {
            var index = hint + i;
            if (index >= members.Length)
            {
                index -= members.Length;
            }

            if (name.SequenceEqual(members[index].Key))
            {
                hint = index + 1;
                return members[index];
            }
        }

        return null;
    }
}

/// <summary>A member known by its JSON key.</summary>
internal abstract class JsonApiKeyed
{
    protected JsonApiKeyed(PropertyInfo property, string key)
    {
        Type = property.PropertyType;
        Key = Encoding.UTF8.GetBytes(key);
    }

    public Type Type { get; }

    /// <summary>The JSON key in UTF-8.</summary>
    public byte[] Key { get; }

    protected static TDelegate Setter<TDelegate>(PropertyInfo property)
        where TDelegate : Delegate => property.SetMethod!.CreateDelegate<TDelegate>();
}

/// <summary>An attribute or plain member: its value read by its type's reader and set through a delegate made once.</summary>
internal abstract class JsonApiMember : JsonApiKeyed
{
    protected JsonApiMember(PropertyInfo property, string key)
        : base(property, key)
    {
    }

    public static JsonApiMember For(PropertyInfo property, string key) =>
        (JsonApiMember)Activator.CreateInstance(
            typeof(JsonApiMember<,>).MakeGenericType(property.DeclaringType!, property.PropertyType), property, key)!;

    /// <summary>Reads the (non-null) value under the reader into the member of <paramref name="target"/>.</summary>
    public abstract void Read(object target, ref Utf8JsonReader reader, JsonApiContext context);
}

internal sealed class JsonApiMember<TModel, TValue> : JsonApiMember
    where TModel : class
{
    private readonly Action<TModel, TValue> _set;
    private JsonValueReader<TValue>? _reader;

    public JsonApiMember(PropertyInfo property, string key)
        : base(property, key)
    {
        _set = Setter<Action<TModel, TValue>>(property);
    }

    public override void Read(object target, ref Utf8JsonReader reader, JsonApiContext context)
    {
        // Made on first use, so that types that contain themselves are mapped without end.
        var valueReader = _reader ??= JsonValueReaders.Of<TValue>();
        _set((TModel)target, valueReader.Read(ref reader, context));
    }
}

/// <summary>A relationship: its linkage resolved through "included" into one resource or a list of them.</summary>
internal abstract class JsonApiRelationship : JsonApiKeyed
{
    private JsonApiTypeMap? _map;

    protected JsonApiRelationship(PropertyInfo property, string key, Type element)
        : base(property, key)
    {
        Element = element;
    }

    public Type Element { get; }

    /// <summary>The map of the related resource type.</summary>
    public JsonApiTypeMap Map => _map ??= JsonApiReader.MapOf(Element);

    /// <summary>Whether a linkage that starts with <paramref name="token"/> fits: an array for a list, an object for one resource.</summary>
    public abstract bool Accepts(JsonTokenType token);

    public static JsonApiRelationship For(PropertyInfo property, string key)
    {
        var type = property.PropertyType;
        if (JsonApiReader.ResourceElementType(type) is { } element)
        {
            return (JsonApiRelationship)Activator.CreateInstance(
                typeof(JsonApiListRelationship<,,>).MakeGenericType(property.DeclaringType!, type, element), property, key)!;
        }

        return (JsonApiRelationship)Activator.CreateInstance(
            typeof(JsonApiSingleRelationship<,>).MakeGenericType(property.DeclaringType!, type), property, key)!;
    }

    /// <summary>Resolves the accepted linkage under the reader (consuming it) and sets what it names.</summary>
    public abstract void Resolve(object target, ref Utf8JsonReader reader, JsonApiContext context);
}

internal sealed class JsonApiSingleRelationship<TModel, TResource> : JsonApiRelationship
    where TModel : class
    where TResource : class
{
    private readonly Action<TModel, TResource> _set;

    public JsonApiSingleRelationship(PropertyInfo property, string key)
        : base(property, key, typeof(TResource))
    {
        _set = Setter<Action<TModel, TResource>>(property);
    }

    public override bool Accepts(JsonTokenType token) => token == JsonTokenType.StartObject;

    public override void Resolve(object target, ref Utf8JsonReader reader, JsonApiContext context)
    {
        // A reference whose resource the document does not include stays unresolved (none).
        if (context.ResolveReference(ref reader, Map) is { } resource)
        {
            _set((TModel)target, (TResource)resource);
        }
    }
}

internal sealed class JsonApiListRelationship<TModel, TList, TResource> : JsonApiRelationship
    where TModel : class
    where TList : class, IEnumerable<TResource>
    where TResource : class
{
    private readonly Action<TModel, TList> _set;

    public JsonApiListRelationship(PropertyInfo property, string key)
        : base(property, key, typeof(TResource))
    {
        _set = Setter<Action<TModel, TList>>(property);
    }

    public override bool Accepts(JsonTokenType token) => token == JsonTokenType.StartArray;

    public override void Resolve(object target, ref Utf8JsonReader reader, JsonApiContext context)
    {
        var items = new PooledList<TResource>();
        try
        {
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    reader.Skip();
                }
                else if (context.ResolveReference(ref reader, Map) is { } resource)
                {
                    items.Add((TResource)resource);
                }
            }

            _set((TModel)target, JsonValueReaders.MakeList<TList, TResource>(items.AsSpan()));
        }
        finally
        {
            items.Dispose();
        }
    }
}
