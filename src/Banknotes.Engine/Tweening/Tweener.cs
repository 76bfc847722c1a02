namespace Banknotes.Engine.Tweening;

/// <summary>A value moving from the value read at start to an end value.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start;
    private T _end;
    private bool _hasFrom;
    private Func<T, T, T>? _adjustEnd;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        Duration = Math.Max(0f, duration);
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Starts from this value instead of the one read at start.</summary>
    public Tweener<T> From(T from)
    {
        _start = from;
        _hasFrom = true;
        if (HasStarted) _setter(from);
        return this;
    }

    public Tweener<T> ChangeEndValue(T end)
    {
        _end = end;
        return this;
    }

    // Rotations take the shortest way, which depends on the start value read later.
    internal Tweener<T> AdjustEndAtStart(Func<T, T, T> adjust)
    {
        _adjustEnd = adjust;
        return this;
    }

    protected override void Startup()
    {
        if (!_hasFrom) _start = _getter();
        if (_adjustEnd != null) _end = _adjustEnd(_start, _end);
    }

    protected override void ApplyProgress(float progress) => _setter(_lerp(_start, _end, Eased(progress)));
}
