using System.Buffers;
using System.Runtime.CompilerServices;

namespace Banknotes.Backend.Json;

/// <summary>A growing list on arrays rented from the shared pool; <see cref="Dispose"/> gives them back.</summary>
internal struct PooledList<T> : IDisposable
{
    private T[]? _items;
    private int _count;

    public readonly int Count => _count;

    public readonly ref T this[int index] => ref _items![index];

    public void Add(in T item)
    {
        if (_items == null || _count == _items.Length)
        {
            Grow();
        }

        _items![_count++] = item;
    }

    public readonly ReadOnlySpan<T> AsSpan() => _items.AsSpan(0, _count);

    public void Dispose()
    {
        if (_items != null)
        {
            Release(_items, _count);
            _items = null;
            _count = 0;
        }
    }

    private void Grow()
    {
        var larger = ArrayPool<T>.Shared.Rent(_items == null ? 16 : _items.Length * 2);
        if (_items != null)
        {
            _items.AsSpan(0, _count).CopyTo(larger);
            Release(_items, _count);
        }

        _items = larger;
    }

    // Only the used part can hold references that the pool must not keep alive.
    private static void Release(T[] items, int count)
    {
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            items.AsSpan(0, count).Clear();
        }

        ArrayPool<T>.Shared.Return(items);
    }
}
