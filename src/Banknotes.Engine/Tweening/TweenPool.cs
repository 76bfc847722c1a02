namespace Banknotes.Engine.Tweening;

/// <summary>
/// Tweens of one kind made once and played again: <see cref="Play"/> restarts one that has ended (finished
/// or killed) and makes a new one only while all of them still run, so each play moves exactly as a new
/// tween would, overlaps included, and allocates nothing once enough are made. Give the settings and
/// callbacks in <c>make</c>; they hold for every play.
/// </summary>
public sealed class TweenPool<T> where T : Tween
{
    private readonly Func<T> _make;
    private readonly List<T> _tweens = new();

    public TweenPool(Func<T> make) => _make = make;

    /// <summary>
    /// Makes tweens ahead (ended at once, nothing applied) until <paramref name="count"/> are kept, so plays
    /// that overlap up to that many allocate nothing even the first time.
    /// </summary>
    public void Prewarm(int count)
    {
        while (_tweens.Count < count)
        {
            var made = _make();
            made.Kill();
            _tweens.Add(made);
        }
    }

    public T Play()
    {
        foreach (var t in _tweens)
        {
            if (!t.IsKilled) continue;
            t.Restart();
            return t;
        }
        var made = _make();
        _tweens.Add(made);
        return made;
    }
}
