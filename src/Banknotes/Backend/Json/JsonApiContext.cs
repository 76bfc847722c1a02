using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Banknotes.Backend.Json;

/// <summary>
/// One reading of one document, in a single pass over its UTF-8 text. "included" is indexed once by
/// type and id (their bytes, with where each resource stands in the text); a resource is read from
/// there the first time a relationship names it. Relationships met before "included" wait for the end
/// of the document and are then resolved in the order they were met, so each sees exactly the objects
/// that existed at its place in the document: the primary resources before it and whatever earlier
/// relationships made.
/// </summary>
internal sealed class JsonApiContext : IEqualityComparer<JsonApiContext.Identity>, IDisposable
{
    public static readonly JsonReaderOptions Options = new() { MaxDepth = 256 };

    private byte[] _document;
    private readonly int _length;
    private byte[] _keys;
    private int _keysLength;
    private PooledList<Included> _included;
    private PooledList<Primary> _primaries;
    private PooledList<Deferred> _deferred;
    private Dictionary<Identity, Entry>? _entries;
    private bool _deferring;
    private bool _indexed;
    private int _clock;

    // The moment of the document that lookups see: the place of the relationship being resolved.
    private int _now = int.MaxValue;

    private JsonApiContext(byte[] document, int length, bool defer)
    {
        _document = document;
        _length = length;
        _keys = ArrayPool<byte>.Shared.Rent(256);
        _deferring = defer;
    }

    /// <summary>
    /// A reading of <paramref name="json"/>. With <paramref name="defer"/>, relationships wait for the end
    /// of the document; without it, "included" is indexed before anything is read (needed when a resource
    /// inside a plain value must know right away whether its identity was made before).
    /// </summary>
    public static JsonApiContext Open(string json, bool defer)
    {
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        return new JsonApiContext(bytes, Encoding.UTF8.GetBytes(json, bytes), defer);
    }

    /// <summary>A reading of a value given as UTF-8, with no document around it.</summary>
    public static JsonApiContext Open(ReadOnlySpan<byte> utf8)
    {
        var bytes = ArrayPool<byte>.Shared.Rent(utf8.Length);
        utf8.CopyTo(bytes);
        return new JsonApiContext(bytes, utf8.Length, defer: false) { _indexed = true };
    }

    public Utf8JsonReader Reader() => new(_document.AsSpan(0, _length), Options);

    /// <summary>Reads the document's "data" and (when asked) "meta"; "included" serves relationships.</summary>
    public void ReadRoot<TData, TMeta>(JsonValueReader<TData> data, JsonValueReader<TMeta>? meta, out TData? dataValue, out TMeta? metaValue)
    {
        dataValue = default;
        metaValue = default;
        if (!_deferring)
        {
            IndexIncludedFirst();
        }

        var reader = Reader();
        StartRoot(ref reader);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("data"u8))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.Null)
                {
                    dataValue = data.Read(ref reader, this);
                }
            }
            else if (meta != null && reader.ValueTextEquals("meta"u8))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.Null)
                {
                    metaValue = meta.Read(ref reader, this);
                }
            }
            else if (!_indexed && reader.ValueTextEquals("included"u8))
            {
                IndexIncluded(ref reader);
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }

        EndRoot(ref reader);
        ResolveDeferred();
    }

    /// <summary>Moves onto the root and requires it to be an object.</summary>
    public static void StartRoot(ref Utf8JsonReader reader)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"Expected a JSON object, got {JsonValueReaders.KindOf(reader.TokenType)}.");
        }
    }

    /// <summary>Requires that nothing follows the root.</summary>
    public static void EndRoot(ref Utf8JsonReader reader)
    {
        if (reader.Read())
        {
            throw new JsonException("Unexpected content after the JSON value.");
        }
    }

    /// <summary>A resource of primary data (or of a list of resources in a plain value): always a new object.</summary>
    public object ReadPrimaryResource(ref Utf8JsonReader reader, JsonApiTypeMap map)
    {
        var model = map.Create();
        if (_deferring)
        {
            var at = ++_clock;
            if (FillResource(ref reader, map, model))
            {
                _primaries.Add(new Primary(model, map, at));
            }

            return model;
        }

        // Known before filling, so that resources that name each other end.
        var ahead = reader;
        var mark = _keysLength;
        if (ReadIdentity(ref ahead, out var identity))
        {
            Register(identity, map, model, primary: true);
        }
        else
        {
            _keysLength = mark;
        }

        FillResource(ref reader, map, model);
        return model;
    }

    /// <summary>A single resource inside a plain value: the object already made for its identity, or a new one.</summary>
    public object ReadEmbeddedResource(ref Utf8JsonReader reader, JsonApiTypeMap map)
    {
        if (_deferring)
        {
            throw new InvalidOperationException("A resource inside a plain value needs the document read without deferring.");
        }

        var ahead = reader;
        var mark = _keysLength;
        if (!ReadIdentity(ref ahead, out var identity))
        {
            _keysLength = mark;
            var anonymous = map.Create();
            FillResource(ref reader, map, anonymous);
            return anonymous;
        }

        if (Known(identity, map) is { } known)
        {
            _keysLength = mark;
            reader.Skip();
            return known;
        }

        var model = map.Create();
        Register(identity, map, model, primary: false);
        FillResource(ref reader, map, model);
        return model;
    }

    /// <summary>The members of an object under the reader, set on <paramref name="target"/>; unknown keys and nulls are skipped.</summary>
    public void ReadMembers(ref Utf8JsonReader reader, JsonApiMember[] members, object target)
    {
        var hint = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var member = JsonApiTypeMap.Find(members, ref reader, ref hint);
            reader.Read();
            if (member == null || reader.TokenType == JsonTokenType.Null)
            {
                reader.Skip();
                continue;
            }

            member.Read(target, ref reader, this);
        }
    }

    /// <summary>
    /// The resource a reference object (under the reader, consumed) names: the object made for it so far,
    /// else a new one read from "included"; none when the document does not include it.
    /// </summary>
    public object? ResolveReference(ref Utf8JsonReader reader, JsonApiTypeMap map)
    {
        var mark = _keysLength;
        if (!ReadIdentity(ref reader, out var identity) || _entries == null)
        {
            _keysLength = mark;
            return null;
        }

        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, identity);
        _keysLength = mark;
        if (Unsafe.IsNullRef(ref entry))
        {
            return null;
        }

        if (Visible(ref entry, map) is { } known)
        {
            return known;
        }

        if (entry.Length == 0)
        {
            return null;
        }

        var model = map.Create();
        Slot(ref entry, map) = new Made(map, model, _now, Primary: false);
        var included = new Utf8JsonReader(_document.AsSpan(entry.Start, entry.Length), Options);
        included.Read();
        FillResource(ref included, map, model);
        return model;
    }

    public void Dispose()
    {
        ArrayPool<byte>.Shared.Return(_document);
        ArrayPool<byte>.Shared.Return(_keys);
        _document = [];
        _keys = [];
        _included.Dispose();
        _primaries.Dispose();
        _deferred.Dispose();
    }

    public bool Equals(Identity x, Identity y) =>
        x.Hash == y.Hash && x.TypeLength == y.TypeLength && x.IdLength == y.IdLength
        && Key(x.TypeStart, x.TypeLength).SequenceEqual(Key(y.TypeStart, y.TypeLength))
        && Key(x.IdStart, x.IdLength).SequenceEqual(Key(y.IdStart, y.IdLength));

    public int GetHashCode(Identity identity) => identity.Hash;

    // "id", "type", "attributes" and "relationships" of a resource object under the reader (consumed).
    // Whether the object has an identity: a type and an id, each text or a number.
    private bool FillResource(ref Utf8JsonReader reader, JsonApiTypeMap map, object model)
    {
        var resource = (IResourceModel)model;
        var hasType = false;
        var hasId = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("id"u8))
            {
                reader.Read();
                hasId = reader.TokenType is JsonTokenType.String or JsonTokenType.Number;
                if (reader.TokenType != JsonTokenType.Null)
                {
                    resource.Id = JsonValueReaders.ScalarText(ref reader);
                }
            }
            else if (reader.ValueTextEquals("type"u8))
            {
                reader.Read();
                hasType = reader.TokenType is JsonTokenType.String or JsonTokenType.Number;
                if (reader.TokenType != JsonTokenType.Null)
                {
                    resource.Type = JsonValueReaders.ScalarText(ref reader);
                }
            }
            else if (reader.ValueTextEquals("attributes"u8))
            {
                reader.Read();
                if (reader.TokenType == JsonTokenType.StartObject)
                {
                    ReadMembers(ref reader, map.Attributes, model);
                }
                else
                {
                    reader.Skip();
                }
            }
            else if (reader.ValueTextEquals("relationships"u8))
            {
                reader.Read();
                if (reader.TokenType == JsonTokenType.StartObject && map.Relationships.Length > 0)
                {
                    ReadRelationships(ref reader, map, model);
                }
                else
                {
                    reader.Skip();
                }
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }

        return hasType && hasId;
    }

    private void ReadRelationships(ref Utf8JsonReader reader, JsonApiTypeMap map, object model)
    {
        var hint = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var member = JsonApiTypeMap.Find(map.Relationships, ref reader, ref hint);
            reader.Read();
            if (member == null || reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                continue;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isData = reader.ValueTextEquals("data"u8);
                reader.Read();
                if (!isData || !member.Accepts(reader.TokenType))
                {
                    reader.Skip();
                }
                else if (_deferring)
                {
                    var start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    _deferred.Add(new Deferred(model, member, start, (int)reader.BytesConsumed - start, ++_clock));
                }
                else
                {
                    member.Resolve(model, ref reader, this);
                }
            }
        }
    }

    // The relationships that waited, in document order, each at its own moment.
    private void ResolveDeferred()
    {
        if (!_deferring)
        {
            return;
        }

        _deferring = false;
        if (_deferred.Count == 0)
        {
            return;
        }

        BuildEntries();
        for (var i = 0; i < _primaries.Count; i++)
        {
            ref var primary = ref _primaries[i];
            var resource = (IResourceModel)primary.Model;
            var identity = MakeIdentity(AppendKey(resource.Type!), AppendKey(resource.Id!));
            _now = primary.At;
            Register(identity, primary.Map, primary.Model, primary: true);
        }

        for (var i = 0; i < _deferred.Count; i++)
        {
            ref var deferred = ref _deferred[i];
            _now = deferred.At;
            var reader = new Utf8JsonReader(_document.AsSpan(deferred.Start, deferred.Length), Options);
            reader.Read();
            deferred.Member.Resolve(deferred.Target, ref reader, this);
        }

        _now = int.MaxValue;
    }

    private void IndexIncludedFirst()
    {
        if (!_indexed)
        {
            var reader = Reader();
            StartRoot(ref reader);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("included"u8))
                {
                    IndexIncluded(ref reader);
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }
        }

        BuildEntries();
    }

    // Reader on the "included" key; each resource with an identity is remembered by where it stands.
    private void IndexIncluded(ref Utf8JsonReader reader)
    {
        _indexed = true;
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            return;
        }

        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                continue;
            }

            var start = (int)reader.TokenStartIndex;
            var mark = _keysLength;
            if (ReadIdentity(ref reader, out var identity))
            {
                _included.Add(new Included(identity, start, (int)reader.BytesConsumed - start));
            }
            else
            {
                _keysLength = mark;
            }
        }
    }

    private void BuildEntries()
    {
        _entries = new Dictionary<Identity, Entry>(_included.Count + _primaries.Count, this);
        for (var i = 0; i < _included.Count; i++)
        {
            ref var included = ref _included[i];

            // The first resource of an identity is the one used.
            ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, included.Identity, out var exists);
            if (!exists)
            {
                entry.Start = included.Start;
                entry.Length = included.Length;
            }
        }
    }

    // The first object made for an identity and type keeps it (one of a later place in the document
    // does not count yet).
    private void Register(Identity identity, JsonApiTypeMap map, object model, bool primary)
    {
        _entries ??= new Dictionary<Identity, Entry>(this);
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, identity, out _);
        ref var slot = ref Slot(ref entry, map);
        if (slot.Map == null || Sees(slot) == null)
        {
            slot = new Made(map, model, _now, primary);
        }
    }

    private object? Known(Identity identity, JsonApiTypeMap map)
    {
        if (_entries == null)
        {
            return null;
        }

        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, identity);
        return Unsafe.IsNullRef(ref entry) ? null : Visible(ref entry, map);
    }

    // The object made for the entry and type that exists at the moment looked from.
    private object? Visible(ref Entry entry, JsonApiTypeMap map)
    {
        if (entry.First.Map == map)
        {
            return Sees(entry.First);
        }

        if (entry.More != null)
        {
            foreach (ref var made in CollectionsMarshal.AsSpan(entry.More))
            {
                if (made.Map == map)
                {
                    return Sees(made);
                }
            }
        }

        return null;
    }

    // A primary resource exists from its place in the document on; a made one from when it was made.
    private object? Sees(in Made made) => !made.Primary || made.At <= _now ? made.Model : null;

    private static ref Made Slot(ref Entry entry, JsonApiTypeMap map)
    {
        if (entry.First.Map == null || entry.First.Map == map)
        {
            return ref entry.First;
        }

        entry.More ??= [];
        var more = CollectionsMarshal.AsSpan(entry.More);
        for (var i = 0; i < more.Length; i++)
        {
            if (more[i].Map == map)
            {
                return ref more[i];
            }
        }

        entry.More.Add(default);
        return ref CollectionsMarshal.AsSpan(entry.More)[^1];
    }

    // Type and id of the object under the reader (consumed), their bytes kept in the key buffer.
    private bool ReadIdentity(ref Utf8JsonReader reader, out Identity identity)
    {
        (int Start, int Length) type = (-1, 0);
        (int Start, int Length) id = (-1, 0);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isType = reader.ValueTextEquals("type"u8);
            var isId = !isType && reader.ValueTextEquals("id"u8);
            reader.Read();
            if (!isType && !isId)
            {
                reader.Skip();
                continue;
            }

            var key = reader.TokenType is JsonTokenType.String or JsonTokenType.Number ? AppendKey(ref reader) : (-1, 0);
            reader.Skip();
            if (isType)
            {
                type = key;
            }
            else
            {
                id = key;
            }
        }

        if (type.Start < 0 || id.Start < 0)
        {
            identity = default;
            return false;
        }

        identity = MakeIdentity(type, id);
        return true;
    }

    private Identity MakeIdentity((int Start, int Length) type, (int Start, int Length) id)
    {
        var hash = new HashCode();
        hash.AddBytes(Key(type.Start, type.Length));
        hash.Add(type.Length);
        hash.AddBytes(Key(id.Start, id.Length));
        return new Identity(type.Start, type.Length, id.Start, id.Length, hash.ToHashCode());
    }

    private (int Start, int Length) AppendKey(ref Utf8JsonReader reader)
    {
        var raw = reader.ValueSpan;
        var start = Reserve(raw.Length);
        int length;
        if (reader.TokenType == JsonTokenType.String && reader.ValueIsEscaped)
        {
            length = reader.CopyString(_keys.AsSpan(start));
        }
        else
        {
            raw.CopyTo(_keys.AsSpan(start));
            length = raw.Length;
        }

        _keysLength += length;
        return (start, length);
    }

    private (int Start, int Length) AppendKey(string text)
    {
        var start = Reserve(Encoding.UTF8.GetMaxByteCount(text.Length));
        var length = Encoding.UTF8.GetBytes(text, _keys.AsSpan(start));
        _keysLength += length;
        return (start, length);
    }

    private int Reserve(int length)
    {
        if (_keysLength + length > _keys.Length)
        {
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(_keys.Length * 2, _keysLength + length));
            _keys.AsSpan(0, _keysLength).CopyTo(larger);
            ArrayPool<byte>.Shared.Return(_keys);
            _keys = larger;
        }

        return _keysLength;
    }

    private ReadOnlySpan<byte> Key(int start, int length) => _keys.AsSpan(start, length);

    /// <summary>A resource identity: its type and id as bytes in the key buffer.</summary>
    internal readonly record struct Identity(int TypeStart, int TypeLength, int IdStart, int IdLength, int Hash);

    private readonly record struct Included(Identity Identity, int Start, int Length);

    private readonly record struct Primary(object Model, JsonApiTypeMap Map, int At);

    private readonly record struct Deferred(object Target, JsonApiRelationship Member, int Start, int Length, int At);

    private readonly record struct Made(JsonApiTypeMap? Map, object? Model, int At, bool Primary);

    // Where the identity stands in "included" (no length when it is not included) and what was made for it, by type.
    private struct Entry
    {
        public int Start;
        public int Length;
        public Made First;
        public List<Made>? More;
    }
}
