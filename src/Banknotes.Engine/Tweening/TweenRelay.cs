namespace Banknotes.Engine.Tweening;

/// <summary>
/// Tweens of one value toward end values that keep changing, made once. Each <see cref="Play"/> runs one of
/// two kept tweens toward the new end and leaves the other, the one played before, running under it: the
/// value moves exactly as with a new tween per change, where the newest writes last and reads its start
/// after the older one's step of that frame. Give the ease and any callbacks in <c>make</c>.
/// </summary>
public sealed class TweenRelay<T> where T : struct
{
    private readonly Func<T, Tweener<T>> _make;
    private Tweener<T>? _last;
    private Tweener<T>? _other;

    /// <param name="make">Makes a tween toward the given end; called for the first two plays only.</param>
    public TweenRelay(Func<T, Tweener<T>> make) => _make = make;

    /// <summary>Starts a run toward <paramref name="end"/> from the value as it stands.</summary>
    public Tweener<T> Play(T end)
    {
        var next = _other;
        if (next is null) next = _make(end);
        else
        {
            next.ChangeEndValue(end);
            next.Restart();
        }
        _other = _last;
        _last = next;
        return next;
    }
}
