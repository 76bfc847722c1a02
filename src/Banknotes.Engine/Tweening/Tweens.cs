using Banknotes.Engine.Rendering;
using System.Numerics;

namespace Banknotes.Engine.Tweening;

/// <summary>Entry points for tweens that have no node to start from, and kill/complete by target.</summary>
public static class Tweens
{
    internal static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector2, Vector2, float, Vector2> LerpVector = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) => Color.Lerp(a, b, t);

    /// <summary>An empty sequence in the current world. It plays at once; Pause it to fill it first.</summary>
    public static Sequence Sequence(World? world = null)
    {
        var s = new Sequence();
        (world ?? World.Current)?.Tweens.Attach(s);
        return s;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration, World? world = null) =>
        Register(new Tweener<float>(getter, setter, end, duration, LerpFloat), world);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, World? world = null) =>
        Register(new Tweener<Vector2>(getter, setter, end, duration, LerpVector), world);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration, World? world = null) =>
        Register(new Tweener<Color>(getter, setter, end, duration, LerpColor), world);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> game seconds.</summary>
    public static Tween DelayedCall(float delay, Action callback, World? world = null)
    {
        var t = new CallbackTween(callback);
        t.SetDelayCore(delay);
        return Register(t, world);
    }

    /// <summary>Plays a tween made before again from its start (see <see cref="Tween.Restart"/>); null the first time, to make it.</summary>
    public static T? Replay<T>(T? tween) where T : Tween
    {
        tween?.Restart();
        return tween;
    }

    /// <summary>Kills the tweens bound to the target (a node for its transform, a label or image for its colour).</summary>
    public static int Kill(object target, bool complete = false) => ManagerOf(target)?.KillTarget(target, complete) ?? 0;

    /// <summary>Completes the finite tweens bound to the target and stops endless ones where they stand.</summary>
    public static int Complete(object target) => ManagerOf(target)?.CompleteTarget(target) ?? 0;

    public static bool IsTweening(object target) => ManagerOf(target)?.IsTweening(target) ?? false;

    internal static T Register<T>(T tween, World? world) where T : Tween
    {
        (world ?? World.Current)?.Tweens.Attach(tween);
        return tween;
    }

    internal static T Bind<T>(T tween, object target, World world) where T : Tween
    {
        tween.Target = target;
        world.Tweens.Attach(tween);
        return tween;
    }

    private static TweenManager? ManagerOf(object target) => target switch
    {
        Nodes.Node n => n.World.Tweens,
        Nodes.Behaviour b when b.Node != null => b.World.Tweens,
        _ => World.Current?.Tweens,
    };
}
