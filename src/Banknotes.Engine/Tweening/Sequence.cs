namespace Banknotes.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. Its own ease (linear unless set) bends the whole
/// timeline. Like every tween it plays at once; call <see cref="Tween.Pause"/> to fill it first.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _children = new();
    private readonly List<float> _starts = new();
    private float _lastAppendStart;

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    public IReadOnlyList<Tween> Children => _children;

    /// <summary>Adds the tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(tween, Duration);

    /// <summary>Adds the tween at the same start as the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Add(tween, _lastAppendStart);

    /// <summary>Adds the tween at a time on the timeline, leaving the rest in place.</summary>
    public Sequence Insert(float atTime, Tween tween) => Add(tween, atTime);

    /// <summary>Adds the tween at the start, pushing everything else later.</summary>
    public Sequence Prepend(Tween tween)
    {
        float shift = tween.Delay + tween.FullDuration;
        for (int i = 0; i < _starts.Count; i++) _starts[i] += shift;
        Duration += shift;
        return Add(tween, 0f);
    }

    public Sequence AppendCallback(Action callback) => Add(new CallbackTween(callback), Duration);
    public Sequence InsertCallback(float atTime, Action callback) => Add(new CallbackTween(callback), atTime);

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        seconds = Math.Max(0f, seconds);
        for (int i = 0; i < _starts.Count; i++) _starts[i] += seconds;
        Duration += seconds;
        return this;
    }

    private Sequence Add(Tween tween, float at)
    {
        if (tween == this) throw new ArgumentException("A sequence cannot hold itself");
        if (tween.IsEndless) throw new ArgumentException("An endless loop cannot be nested in a sequence");
        if (tween.Parent != null) throw new ArgumentException("The tween already belongs to a sequence");
        Manager ??= tween.Manager;
        tween.Manager?.Detach(tween);
        Manager?.Attach(this);
        tween.Parent = this;
        float start = Math.Max(0f, at) + tween.Delay;
        tween.ClearDelayForSequence();
        _children.Add(tween);
        _starts.Add(start);
        _lastAppendStart = Math.Max(0f, at);
        Duration = Math.Max(Duration, start + tween.FullDuration);
        return this;
    }

    protected override void ApplyProgress(float progress)
    {
        float time = Eased(progress) * Duration;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.IsKilled) continue;
            float local = time - _starts[i];
            if (local < 0f)
            {
                // Going back past a child's start (yoyo or rewind) puts it back at its start.
                if (c.HasStarted && c.Elapsed > 0f) c.GotoTime(0f);
                continue;
            }
            if (c.IsComplete && local >= c.FullDuration) continue;
            c.GotoTime(local);
        }
    }

    protected override void OnLoopRestart()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var c = _children[i];
            if (c.HasStarted && !c.IsKilled) c.Rewind();
        }
    }

    internal override void ResetToStart()
    {
        base.ResetToStart();
        for (int i = 0; i < _children.Count; i++) _children[i].ResetToStart();
    }

    internal override void Rewind()
    {
        OnLoopRestart();
        base.Rewind();
    }
}
