namespace Banknotes.Components;

/// <summary>
/// The steps of one count, free of any timer: <see cref="Begin"/> runs the first step, and each
/// <see cref="Next"/> is one 0.12 s wait later. Kept apart from the behaviour so the values can be
/// checked without a frame loop.
/// </summary>
public sealed class CountToRun
{
    public const float Step = 0.12f;

    private readonly ulong _from;
    private readonly ulong _to;
    private readonly float _duration;
    private readonly Action<ulong>? _onEachFrame;
    private readonly Action? _onComplete;
    private float _elapsed;

    private readonly Action? _onEnded;

    /// <param name="onEnded">Runs when the count ends, just before the caller's onComplete.</param>
    public CountToRun(CountToParams p, Action? onEnded = null)
    {
        _onEnded = onEnded;
        _from = p.from;
        _to = p.to;
        _duration = p.duration;
        _onEachFrame = p.onEachFrame;
        _onComplete = p.onComplete;
        OnStart = p.onStart;
    }

    private Action? OnStart { get; }

    /// <summary>The value handed out last.</summary>
    public ulong CurrentValue { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>Starts the count and runs its first step. False when it ended at once.</summary>
    public bool Begin()
    {
        CurrentValue = _from;
        _elapsed = 0f;
        OnStart?.Invoke();
        return RunStep();
    }

    /// <summary>Runs the step after one wait. False once the count has ended.</summary>
    public bool Next() => !Finished && RunStep();

    private bool RunStep()
    {
        if (!(_elapsed <= _duration))
        {
            Finished = true;
            _onEnded?.Invoke();
            _onComplete?.Invoke();
            return false;
        }

        ulong v = 0;
        if (_duration != 0f)
        {
            // Divided in single precision on purpose: a step may show one below the exact line.
            float t = _elapsed / _duration;
            ulong span = _to >= _from ? _to - _from : _from - _to;
            double value = _to >= _from ? _from + (double)t * span : _from - (double)t * span;
            v = (ulong)value;
            CurrentValue = v;
        }

        _elapsed += Step;
        if (_elapsed >= _duration)
        {
            v = _to;
            CurrentValue = _to;
        }

        _onEachFrame?.Invoke(v);
        return true;
    }
}
