/*
 * Keeps timers that follow game time instead of the system clock. CreateTimer makes a LoopTimer,
 * whose Change enters it in _timers; Run then collects the timers that are due and fires them in
 * list order. _gate guards _timers, while _due is scratch space that only Run touches.
 */
namespace Banknotes.Engine.Threading;

/// <summary>
/// A TimeProvider on the game clock: its timers fire on the main thread during the frame in which
/// their time has come, so R3 timers and intervals follow the loop (and a manual clock in tests).
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    private readonly GameTime _time;
    private readonly DateTimeOffset _startUtc = DateTimeOffset.UtcNow;
    private readonly List<LoopTimer> _timers = new();
    private readonly object _gate = new();
    private readonly List<LoopTimer> _due = new();

    internal LoopTimeProvider(GameTime time) => _time = time;

    public override DateTimeOffset GetUtcNow() => _startUtc + TimeSpan.FromSeconds(_time.TimeAsDouble);
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => (long)(_time.TimeAsDouble * TimeSpan.TicksPerSecond);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new LoopTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    internal void Run(Action<Exception> onError)
    {
        double now = _time.TimeAsDouble;
        lock (_gate)
        {
            // The 1e-9 second slack catches a Due that rounding of added doubles left a hair above
            // now.
            for (int i = 0; i < _timers.Count; i++)
                if (_timers[i].Due <= now + 1e-9) _due.Add(_timers[i]);
        }
        // Callbacks run outside the lock and over a copy, so they can create, change or dispose
        // timers without disturbing this loop. A timer created here with zero delay waits for the
        // next Run.
        for (int i = 0; i < _due.Count; i++)
        {
            var t = _due[i];
            try { t.Fire(now); }
            catch (Exception e) { onError(e); }
        }
        _due.Clear();
    }

    private void Schedule(LoopTimer t, bool on)
    {
        lock (_gate)
        {
            // Removing first keeps a timer listed once however often Change is called.
            _timers.Remove(t);
            if (on) _timers.Add(t);
        }
    }

    private sealed class LoopTimer(LoopTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public double Due;
        private double _period;
        private bool _active;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime == Timeout.InfiniteTimeSpan) { _active = false; owner.Schedule(this, false); return true; }
            Due = owner._time.TimeAsDouble + Math.Max(0, dueTime.TotalSeconds);
            // A _period of 0 marks a one-shot timer.
            _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            _active = true;
            owner.Schedule(this, true);
            return true;
        }

        public void Fire(double now)
        {
            // An earlier callback in the same Run may have disposed this timer after it was
            // collected.
            if (!_active) return;
            if (_period > 0)
            {
                Due += _period;
                // Missed ticks are dropped, not replayed: with period 1, Due 5 and now 7.5, Due
                // becomes 6, which is past, so it is set to 8.5. At now 5.2 it stays 6, which
                // keeps the rhythm free of drift.
                if (Due <= now) Due = now + _period;
            }
            else
            {
                _active = false;
                owner.Schedule(this, false);
            }
            // Called last, so a Change or Dispose made by the callback is not overwritten, and a
            // throw leaves the schedule already updated.
            callback(state);
        }

        public void Dispose() { _active = false; owner.Schedule(this, false); }
        public ValueTask DisposeAsync() { Dispose(); return ValueTask.CompletedTask; }
    }
}
