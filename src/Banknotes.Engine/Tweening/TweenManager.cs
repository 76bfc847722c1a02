namespace Banknotes.Engine.Tweening;

/// <summary>Advances the world's top-level tweens once per frame, after routines.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _active = new(256);
    private readonly World? _world;
    // Holds the place of a tween restarted while the list is ticking, so the loop does not shift.
    private readonly Tween _vacated = new CallbackTween(static () => { });
    private bool _ticking;

    // Tweens made by completion callbacks while a kill or complete runs are stopped by it too; past
    // this many, the callbacks are restarting what is being stopped and the stop would never end.
    private const int MaxMadeWhileStopping = 10_000;

    private static InvalidOperationException Restarting(object target) => new(
        $"Stopping the tweens of {target} made more than {MaxMadeWhileStopping} new ones: a completion callback restarts what is being stopped");

    internal TweenManager(World? world)
    {
        _world = world;
        _vacated.Kill();
    }

    /// <summary>Top-level tweens still alive.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (!_active[i].IsKilled && _active[i].Parent == null) n++;
            return n;
        }
    }

    internal void Attach(Tween t)
    {
        if (t.Manager == this && (_active.Contains(t) || t.Parent != null)) return;
        t.Manager = this;
        if (t.Parent == null) _active.Add(t);
    }

    // A restarted tween goes to the end, where one made now would be: it writes after the tweens made
    // before it, and when restarted by a callback while the list ticks, it first plays on the next frame.
    internal void Reattach(Tween t)
    {
        if (t.Manager == this)
        {
            int i = _active.IndexOf(t);
            if (i >= 0)
            {
                if (_ticking) _active[i] = _vacated;
                else _active.RemoveAt(i);
            }
        }
        t.Manager = this;
        _active.Add(t);
    }

    // While ticking the list is only marked (the tween now has a parent) and compacted afterwards,
    // so a callback that moves a tween into a sequence cannot shift the loop under it.
    internal void Detach(Tween t)
    {
        if (!_ticking) _active.Remove(t);
    }

    internal void Tick(float dt)
    {
        int count = _active.Count;
        _ticking = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = _active[i];
                if (t.IsKilled || t.Parent != null) continue;
                try { t.Tick(dt); }
                catch (Exception e)
                {
                    t.Kill(false);
                    _world?.ReportException(e, null);
                }
            }
        }
        finally
        {
            _ticking = false;
        }
        int write = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.IsKilled && t.Parent == null) _active[write++] = t;
        }
        _active.RemoveRange(write, _active.Count - write);
    }

    /// <summary>Kills the top-level tweens bound to the target; returns how many.</summary>
    public int KillTarget(object target, bool complete)
    {
        int n = 0;
        int made = _active.Count + MaxMadeWhileStopping;
        for (int i = 0; i < _active.Count; i++)
        {
            if (i == made) throw Restarting(target);
            var t = _active[i];
            if (t.IsKilled || t.Parent != null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Completes the top-level tweens bound to the target; returns how many.</summary>
    public int CompleteTarget(object target)
    {
        int n = 0;
        int made = _active.Count + MaxMadeWhileStopping;
        for (int i = 0; i < _active.Count; i++)
        {
            if (i == made) throw Restarting(target);
            var t = _active[i];
            if (t.IsKilled || t.Parent != null || !ReferenceEquals(t.Target, target)) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    public int KillById(string id, bool complete)
    {
        int n = 0;
        int made = _active.Count + MaxMadeWhileStopping;
        for (int i = 0; i < _active.Count; i++)
        {
            if (i == made) throw Restarting("id " + id);
            var t = _active[i];
            if (t.IsKilled || t.Parent != null || t.Id != id) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < _active.Count; i++)
            if (!_active[i].IsKilled && _active[i].Parent == null && ReferenceEquals(_active[i].Target, target)) return true;
        return false;
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _active.Count; i++) if (_active[i].Parent == null) _active[i].Kill(complete);
    }
}
