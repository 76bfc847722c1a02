namespace Banknotes.Engine.Tweening;

/// <summary>Fluent settings for every tween; each returns the tween itself for chaining.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.SetDelayCore(seconds); return t; }
    /// <summary>Number of plays (-1 for endless) and how each loop runs.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween { t.SetLoopsCore(loops, type); return t; }
    public static T SetTarget<T>(this T t, object target) where T : Tween { t.Target = target; return t; }
    public static T SetId<T>(this T t, string id) where T : Tween { t.Id = id; return t; }
    public static T OnStart<T>(this T t, Action a) where T : Tween { t.StartCallback += a; return t; }
    /// <summary>Adds a completion action; it runs once, when the tween reaches its end (also through Kill(true) or Complete).</summary>
    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.CompleteCallback += a; return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.UpdateCallback += a; return t; }
    public static T OnKill<T>(this T t, Action a) where T : Tween { t.KillCallback += a; return t; }
    public static T OnStepComplete<T>(this T t, Action a) where T : Tween { t.StepCompleteCallback += a; return t; }
    public static T Paused<T>(this T t) where T : Tween { t.Pause(); return t; }
}
