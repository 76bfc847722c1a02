namespace Banknotes.Engine.Rendering;

/// <summary>The frame's drawing, in order; reused from frame to frame without allocating.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    private int _count;

    public int Count => _count;
    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, _count);
    public ref DrawCommand this[int index] => ref _items[index];

    public void Clear()
    {
        // Drop references so textures and strings of an old frame are not kept alive.
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    public ref DrawCommand Add(DrawCommandKind kind)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[_count++];
        c = default;
        c.Kind = kind;
        c.Color = Color.White;
        c.Uv = RectF.Unit;
        return ref c;
    }
}
