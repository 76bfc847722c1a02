/*
 * Stores form fields in a plain list, so enumeration and the integer index follow insertion order.
 * Key lookups go through IndexOf, a linear scan that suits small forms. The string indexer and Add
 * both keep keys unique, but differ on a duplicate: the first replaces, the second throws. No
 * member locks, so concurrent use needs outside synchronisation.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Banknotes.Backend;

/// <summary>A map of form fields that keeps the order in which they were added.</summary>
public sealed class OrderedFormFields : IDictionary<string, string>, IReadOnlyList<KeyValuePair<string, string>>
{
    /// <summary>
    /// Holds at most one pair per key; IndexOf relies on this, as it stops at the first match.
    /// </summary>
    private readonly List<KeyValuePair<string, string>> _items = [];

    public OrderedFormFields()
    {
    }

    public OrderedFormFields(IEnumerable<KeyValuePair<string, string>> items)
    {
        foreach (var (k, v) in items)
        {
            // Going through the indexer lets repeated keys pass: a=1, b=2, a=3 gives a=3, b=2.
            this[k] = v;
        }
    }

    public int Count => _items.Count;

    public bool IsReadOnly => false;

    /// <summary>
    /// A fresh copy in field order; later changes to the map do not show in it.
    /// </summary>
    public ICollection<string> Keys => _items.Select(i => i.Key).ToList();

    public ICollection<string> Values => _items.Select(i => i.Value).ToList();

    public KeyValuePair<string, string> this[int index] => _items[index];

    public string this[string key]
    {
        get => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException(key);
        set
        {
            var i = IndexOf(key);
            if (i >= 0)
            {
                // Overwrites in place, so a changed field keeps its original position.
                _items[i] = new(key, value);
            }
            else
            {
                _items.Add(new(key, value));
            }
        }
    }

    public void Add(string key, string value)
    {
        if (IndexOf(key) >= 0)
        {
            throw new ArgumentException($"The field \"{key}\" is already present.", nameof(key));
        }

        _items.Add(new(key, value));
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool Remove(string key)
    {
        var i = IndexOf(key);
        if (i < 0)
        {
            return false;
        }

        // Later fields move up one index; adding the key again puts it at the end.
        _items.RemoveAt(i);
        return true;
    }

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out string value)
    {
        var i = IndexOf(key);
        value = i >= 0 ? _items[i].Value : null;
        return i >= 0;
    }

    public void Add(KeyValuePair<string, string> item) => Add(item.Key, item.Value);

    public void Clear() => _items.Clear();

    public bool Contains(KeyValuePair<string, string> item) => _items.Contains(item);

    public void CopyTo(KeyValuePair<string, string>[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    /// <summary>
    /// Removes only when both key and value match, unlike removal by key.
    /// </summary>
    public bool Remove(KeyValuePair<string, string> item) => _items.Remove(item);

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(string key)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            // String equality is ordinal, so "Id" and "id" are two fields.
            if (_items[i].Key == key)
            {
                return i;
            }
        }

        return -1;
    }
}
