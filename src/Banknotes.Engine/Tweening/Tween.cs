using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Tweening;

/// <summary>
/// The one timing core every tween and sequence shares: delay, duration, loops (restart or yoyo,
/// endless with -1), callbacks, pause/play, complete and kill. Subclasses only apply a progress value.
/// Tweens play as soon as they are created; pause a sequence to fill it first.
/// </summary>
public abstract class Tween
{
    internal TweenManager? Manager;
    internal Sequence? Parent;
    private float _delayLeft;
    private float _elapsed;
    private int _lastLoop;
    private bool _playing = true;
    internal Action? StartCallback;
    internal Action? CompleteCallback;
    internal Action? UpdateCallback;
    internal Action? KillCallback;
    internal Action? StepCompleteCallback;

    public object? Target { get; internal set; }
    public string? Id { get; internal set; }
    public float Duration { get; internal set; }
    public float Delay { get; private set; }
    public Ease Ease { get; internal set; } = Ease.Unset;
    /// <summary>Number of plays; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool HasStarted { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsKilled;
    public bool IsPlaying => _playing && !IsKilled && !IsComplete;
    public bool IsEndless => Loops < 0;
    /// <summary>Time played, not counting the delay.</summary>
    public float Elapsed => _elapsed;
    /// <summary>Duration of all loops; infinity for an endless loop.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal void SetDelayCore(float delay)
    {
        Delay = Math.Max(0f, delay);
        if (!HasStarted) _delayLeft = Delay;
    }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
    }

    internal void ClearDelayForSequence() => _delayLeft = 0f;

    /// <summary>
    /// Plays the tween again from its start, as a new one made with the same settings would: running,
    /// finished or killed alike (kill callbacks, once run, are gone). Start values are read again when it
    /// starts, and it plays after the tweens made before, as a new one would. This is how an object kept
    /// in a pool reuses its tweens; only a top-level tween restarts.
    /// </summary>
    public void Restart()
    {
        if (Parent != null) throw new InvalidOperationException("A tween inside a sequence restarts with its sequence");
        ResetToStart();
        Manager?.Reattach(this);
    }

    internal virtual void ResetToStart()
    {
        IsKilled = false;
        IsComplete = false;
        HasStarted = false;
        _elapsed = 0f;
        _lastLoop = 0;
        _delayLeft = Parent == null ? Delay : 0f;
        _playing = true;
    }

    public void Pause() => _playing = false;
    public void Play() => _playing = true;
    public void TogglePause() => _playing = !_playing;

    /// <summary>Jumps a finite tween to its end and runs its completion; an endless loop stops where it stands.</summary>
    public void Complete()
    {
        if (IsKilled) return;
        if (!IsEndless && !IsComplete) GotoTime(FullDuration);
        Kill(false);
    }

    /// <summary>Stops the tween. With <paramref name="complete"/>, a finite tween first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsEndless && !IsComplete) GotoTime(FullDuration);
        IsKilled = true;
        var kill = KillCallback;
        KillCallback = null;
        kill?.Invoke();
    }

    // Called by the manager for top-level tweens.
    internal void Tick(float dt)
    {
        if (!_playing || IsKilled || IsComplete) return;
        if (IsTargetDead()) { Kill(false); return; }
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        GotoTime(_elapsed + dt);
        if (IsComplete) Kill(false);
    }

    internal bool IsTargetDead() => Target switch
    {
        Node n => n.IsDestroyed,
        Behaviour b => b.IsDestroyed,
        _ => false,
    };

    /// <summary>Moves the tween to a time on its own timeline (0 to FullDuration) and applies the value.</summary>
    internal void GotoTime(float t)
    {
        if (IsKilled) return;
        if (!HasStarted)
        {
            HasStarted = true;
            Startup();
            StartCallback?.Invoke();
            if (IsKilled) return;
        }
        if (t < 0f) t = 0f;
        bool completes = false;
        if (!IsEndless && t >= FullDuration)
        {
            t = FullDuration;
            completes = true;
        }
        _elapsed = t;
        int loop;
        float local;
        if (Duration <= 0f)
        {
            loop = IsEndless ? 0 : Loops - 1;
            local = 1f;
        }
        else if (completes)
        {
            loop = Loops - 1;
            local = 1f;
        }
        else
        {
            loop = (int)MathF.Floor(t / Duration);
            local = (t - loop * Duration) / Duration;
        }
        if (loop != _lastLoop)
        {
            bool forward = loop > _lastLoop;
            _lastLoop = loop;
            if (forward)
            {
                // Finish the loop just left before starting the next, so nothing at its end is skipped.
                int previous = loop - 1;
                ApplyProgress(LoopType == LoopType.Yoyo && (previous & 1) == 1 ? 0f : 1f);
                StepCompleteCallback?.Invoke();
                if (LoopType == LoopType.Restart) OnLoopRestart();
            }
        }
        float p = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - local : local;
        ApplyProgress(p);
        UpdateCallback?.Invoke();
        if (completes && !IsComplete)
        {
            IsComplete = true;
            if (Loops > 1) StepCompleteCallback?.Invoke();
            CompleteCallback?.Invoke();
        }
    }

    /// <summary>Puts a started tween back at its start without running callbacks (a sequence looping again).</summary>
    internal virtual void Rewind()
    {
        IsComplete = false;
        _lastLoop = 0;
        _elapsed = 0f;
        if (HasStarted) ApplyProgress(0f);
    }

    /// <summary>Reads start values; runs once, when the tween first plays after its delay.</summary>
    protected virtual void Startup() { }

    /// <summary>Applies the value at progress 0..1 of one loop (before the ease).</summary>
    protected abstract void ApplyProgress(float progress);

    protected virtual void OnLoopRestart() { }

    protected float Eased(float progress) => Eases.Evaluate(Ease, progress);
}
