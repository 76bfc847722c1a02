/*
 * Keeps started routines and timers in one list and advances them in Tick, by the world's frame
 * count and game time. Starting or arming one for an owner that cannot run routines returns a
 * Coroutine already finished. Stopping an entry only marks it; Tick removes stopped entries after
 * its pass, so indexes stay valid while callbacks start or stop others. An exception from a
 * routine or timer is reported to the world and stops the one that threw.
 */
using System.Collections;
using Microsoft.Extensions.Logging;

namespace Banknotes.Engine.Nodes;

/// <summary>Runs routines and timers once per frame after Update, in game time.</summary>
public sealed class CoroutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    private bool _ticking;

    internal CoroutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine, string? name)
    {
        var c = new Coroutine(owner, name ?? NameOf(routine));
        if (!owner.CanRunRoutines)
        {
            // As on the phone: a routine cannot start on an inactive node.
            _world.Logger.LogWarning("Coroutine '{Name}' not started: '{Node}' is inactive", c.Name, owner.Node?.Name);
            c.Finish();
            return c;
        }
        c.Stack.Add(routine);
        _running.Add(c);
        // The first step runs before Start returns, so a routine that never yields is already
        // finished when the caller receives it.
        Step(c);
        return c;
    }

    internal Coroutine StartTimer(Behaviour owner, Action action, float delay, float period)
    {
        var c = new Coroutine(owner, action.Method.Name)
        {
            TimerAction = action,
            NextDue = _world.Time.TimeAsDouble + Math.Max(0f, delay),
            Period = period,
        };
        if (!owner.CanRunRoutines)
        {
            c.Finish();
            return c;
        }
        _running.Add(c);
        return c;
    }

    // A one-shot timer reused: the same routine object is put back in the running list.
    internal Coroutine ArmTimer(Coroutine? timer, Behaviour owner, Action action, string name, float delay)
    {
        timer ??= new Coroutine(owner, name);
        timer.Rearm(action, _world.Time.TimeAsDouble + Math.Max(0f, delay));
        if (!owner.CanRunRoutines)
        {
            timer.Finish();
            return timer;
        }
        // A timer that fired or was stopped stays listed until Tick's sweep; adding it twice would
        // run it twice per pass.
        if (!_running.Contains(timer)) _running.Add(timer);
        return timer;
    }

    // Iterator classes are named "<Method>d__N" by the compiler, which gives routines their method's name.
    private static string NameOf(IEnumerator routine)
    {
        var n = routine.GetType().Name;
        if (n.Length > 2 && n[0] == '<')
        {
            // For "<FadeOut>d__5", end is 8 and the seven characters from index 1 give "FadeOut".
            int end = n.IndexOf('>');
            if (end > 1) return n.Substring(1, end - 1);
        }
        return n;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Stop();
    }

    internal void StopByName(Behaviour owner, string name)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner && _running[i].Name == name) _running[i].Stop();
    }

    internal void Tick()
    {
        _ticking = true;
        // Entries added by callbacks land beyond this count and wait for the next Tick.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            if (!c.IsRunning) continue;
            if (c.IsTimer) RunTimer(c);
            else if (IsWaitOver(c)) Step(c);
        }
        _ticking = false;
        _running.RemoveAll(static c => !c.IsRunning);
    }

    private void RunTimer(Coroutine c)
    {
        double now = _world.Time.TimeAsDouble;
        // Catches up on missed periods: due at 1.0 with period 0.1, a tick at 1.25 fires three
        // times and leaves NextDue at 1.3. The tolerance absorbs rounding in the sums.
        while (c.IsRunning && now >= c.NextDue - 1e-9)
        {
            var action = c.TimerAction!;
            // Stopping before the call lets the action arm the same timer again; Stop clears
            // TimerAction, hence the local copy.
            if (c.Period <= 0) c.Stop();
            else c.NextDue += c.Period;
            try { action(); }
            catch (Exception e) { _world.ReportException(e, c.Owner); c.Stop(); }
        }
    }

    private bool IsWaitOver(Coroutine c)
    {
        // Whatever was yielded, a routine never resumes in the frame it yielded in, so yielding
        // null waits for the next frame.
        if (c.WaitFrame >= _world.Time.FrameCount) return false;
        return c.Waiting switch
        {
            null => true,
            YieldInstruction y => y.IsDone(_world),
            Task t => t.IsCompleted,
            Coroutine other => !other.IsRunning,
            _ => true,
        };
    }

    // Advances the routine until it yields something to wait for, or ends.
    private void Step(Coroutine c)
    {
        while (c.IsRunning && c.Stack.Count > 0)
        {
            var top = c.Stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _world.ReportException(e, c.Owner);
                c.Stop();
                return;
            }
            // The step may have stopped its own routine, which empties Stack, so the RemoveAt
            // below would throw.
            if (!c.IsRunning) return;
            if (!moved)
            {
                (top as IDisposable)?.Dispose();
                c.Stack.RemoveAt(c.Stack.Count - 1);
                continue;
            }
            var y = top.Current;
            // A yielded iterator is pushed and stepped at once; when it ends, its caller resumes
            // in the same loop, so nesting itself costs no frame.
            if (y is IEnumerator nested)
            {
                c.Stack.Add(nested);
                continue;
            }
            if (y is YieldInstruction yi) yi.Begin(_world);
            c.Waiting = y;
            c.WaitFrame = _world.Time.FrameCount;
            return;
        }
        c.Finish();
        _ = _ticking;
    }
}
