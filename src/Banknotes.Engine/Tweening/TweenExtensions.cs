/*
 * Builds tweens from a pair of lambdas, one reading a property and one writing it, plus an end
 * value and a duration. The lambdas capture the object rather than its present value, so reading
 * is left to the tween. Most methods pass through F for floats or V for vectors, which choose the
 * interpolation and the world and hand the result to Tweens.Bind; colours, shakes, paths and text
 * call Bind directly, and materials use Tweens.Register. Two tweens writing the same property
 * overwrite each other, so combine those that write different parts.
 */
using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;

namespace Banknotes.Engine.Tweening;

/// <summary>
/// Thin per-property tweens over the one core. Transform tweens are bound to the node (Tweens.Kill(node)
/// stops them); colour, fade, fill and text tweens to the graphic or group, so they are killed apart.
/// </summary>
public static class TweenExtensions
{
    // ----- position -----

    /// <summary>Moves the pivot to a canvas position.</summary>
    public static Tweener<Vector2> DoMove(this Node n, Vector2 to, float duration) =>
        V(n, () => n.Rect.Position, v => n.Rect.Position = v, to, duration);

    /// <summary>
    /// Goes through Rect.X alone, so it can be paired with DoMoveY, each with its own duration and
    /// ease.
    /// </summary>
    public static Tweener<float> DoMoveX(this Node n, float to, float duration) =>
        F(n, () => n.Rect.X, v => n.Rect.X = v, to, duration);

    public static Tweener<float> DoMoveY(this Node n, float to, float duration) =>
        F(n, () => n.Rect.Y, v => n.Rect.Y = v, to, duration);

    /// <summary>Moves the pivot in the parent's local space.</summary>
    public static Tweener<Vector2> DoLocalMove(this Node n, Vector2 to, float duration) =>
        V(n, () => n.Rect.LocalPosition, v => n.Rect.LocalPosition = v, to, duration);

    /// <summary>
    /// Takes its end value in the parent's space, unlike DoMoveX; the same number gives another
    /// place when the parent is not at the origin.
    /// </summary>
    public static Tweener<float> DoLocalMoveX(this Node n, float to, float duration) =>
        F(n, () => n.Rect.LocalX, v => n.Rect.LocalX = v, to, duration);

    public static Tweener<float> DoLocalMoveY(this Node n, float to, float duration) =>
        F(n, () => n.Rect.LocalY, v => n.Rect.LocalY = v, to, duration);

    /// <summary>
    /// Writes the same property as DoShakePosition, so running both on one node makes them
    /// overwrite each other.
    /// </summary>
    public static Tweener<Vector2> DoAnchorPos(this Node n, Vector2 to, float duration) =>
        V(n, () => n.Rect.AnchoredPosition, v => n.Rect.AnchoredPosition = v, to, duration);

    /// <summary>
    /// The vector is read afresh at each write and only X replaced, so a Y set meanwhile by
    /// DoAnchorPosY or other code survives: X reaching 5 turns (0, 7) into (5, 7).
    /// </summary>
    public static Tweener<float> DoAnchorPosX(this Node n, float to, float duration) =>
        F(n, () => n.Rect.AnchoredPosition.X, v => n.Rect.AnchoredPosition = n.Rect.AnchoredPosition with { X = v }, to, duration);

    public static Tweener<float> DoAnchorPosY(this Node n, float to, float duration) =>
        F(n, () => n.Rect.AnchoredPosition.Y, v => n.Rect.AnchoredPosition = n.Rect.AnchoredPosition with { Y = v }, to, duration);

    /// <summary>
    /// Writes both axes at each step; to change the width alone, pass the present height in the end
    /// value.
    /// </summary>
    public static Tweener<Vector2> DoSizeDelta(this Node n, Vector2 to, float duration) =>
        V(n, () => n.Rect.SizeDelta, v => n.Rect.SizeDelta = v, to, duration);

    // ----- scale and rotation -----

    public static Tweener<Vector2> DoScale(this Node n, float to, float duration) => n.DoScale(new Vector2(to), duration);

    /// <summary>
    /// The float overload comes here with the number on both axes, so 1.2 becomes (1.2, 1.2).
    /// </summary>
    public static Tweener<Vector2> DoScale(this Node n, Vector2 to, float duration) =>
        V(n, () => n.Rect.LocalScale, v => n.Rect.LocalScale = v, to, duration);

    /// <summary>
    /// Keeps the Y scale current at each write, so it can run beside DoScaleY but not beside
    /// DoScale, which writes both.
    /// </summary>
    public static Tweener<float> DoScaleX(this Node n, float to, float duration) =>
        F(n, () => n.Rect.LocalScale.X, v => n.Rect.LocalScale = n.Rect.LocalScale with { X = v }, to, duration);

    public static Tweener<float> DoScaleY(this Node n, float to, float duration) =>
        F(n, () => n.Rect.LocalScale.Y, v => n.Rect.LocalScale = n.Rect.LocalScale with { Y = v }, to, duration);

    /// <summary>Turns about the screen axis to an angle in degrees (clockwise on screen).</summary>
    public static Tweener<float> DoRotate(this Node n, float toDegrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        // With FastBeyond360 the end angle stays as given, so 0 to 720 turns twice.
        var t = F(n, () => n.Rect.LocalRotation, v => n.Rect.LocalRotation = v, toDegrees, duration);
        // The end is rewritten relative to the start angle: from 350 to 10 it becomes 370, a turn
        // of 20 forward instead of 340 back.
        if (mode == RotateMode.Fast) t.AdjustEndAtStart(static (s, e) => s + DeltaAngle(s, e));
        return t;
    }

    /// <summary>Turns about the vertical axis (a card turning), by the shortest way.</summary>
    public static Tweener<float> DoRotateY(this Node n, float toDegrees, float duration) =>
        F(n, () => n.Rect.RotationY, v => n.Rect.RotationY = v, toDegrees, duration)
            .AdjustEndAtStart(static (s, e) => s + DeltaAngle(s, e));

    /// <summary>The signed smallest turn from one angle to another, in -180..180.</summary>
    public static float DeltaAngle(float from, float to)
    {
        // The remainder keeps the sign of the difference and lies strictly between -360 and 360,
        // so one correction below is enough.
        float d = (to - from) % 360f;
        // From 10 to 350 the difference 340 becomes -20.
        if (d > 180f) d -= 360f;
        // From 350 to 10 the difference -340 becomes 20.
        if (d < -180f) d += 360f;
        // An exact half turn passes both tests and keeps its direction: 0 to 180 gives 180, and
        // 180 to 0 gives -180.
        return d;
    }

    // ----- shakes (all end where they started) -----

    public static Tween DoShakePosition(this Node n, float duration, float strength = 100f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        n.DoShakePosition(duration, new Vector2(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength scales each axis apart, so (100, 0) shakes sideways only. Offsets are added to the
    /// position read at start, so moves made by other code during the shake are overwritten. A kill
    /// without completing leaves the node at its last offset.
    /// </summary>
    public static Tween DoShakePosition(this Node n, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Bind(new ShakeTween(() => n.Rect.AnchoredPosition, v => n.Rect.AnchoredPosition = v, duration, strength, vibrato, randomness, fadeOut, false), n, n.World);

    public static Tween DoShakeScale(this Node n, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        n.DoShakeScale(duration, new Vector2(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength is added to the scale, not multiplied: at scale 1, a strength of 1 can take an axis
    /// anywhere from 0 to 2.
    /// </summary>
    public static Tween DoShakeScale(this Node n, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Bind(new ShakeTween(() => n.Rect.LocalScale, v => n.Rect.LocalScale = v, duration, strength, vibrato, randomness, fadeOut, false), n, n.World);

    /// <summary>Shakes the screen-axis rotation; <paramref name="strength"/> in degrees.</summary>
    public static Tween DoShakeRotation(this Node n, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Bind(new ShakeTween(() => new Vector2(n.Rect.LocalRotation, 0f), v => n.Rect.LocalRotation = v.X, duration, new Vector2(strength, 0f), vibrato, randomness, fadeOut, true), n, n.World);

    // ----- path -----

    /// <summary>Moves the pivot from where it is through canvas waypoints on a Catmull-Rom curve; orientation unchanged.</summary>
    public static PathTween DoPath(this Node n, Vector2[] waypoints, float duration, int resolution = 10) =>
        Tweens.Bind(new PathTween(() => n.Rect.Position, v => n.Rect.Position = v, waypoints, duration, resolution), n, n.World);

    // ----- graphics, groups, materials -----

    public static Tweener<float> DoFade(this Graphic g, float to, float duration) =>
        F(g, () => g.Color.A, v => g.Color = g.Color.WithAlpha(v), to, duration);

    /// <summary>
    /// Replaces the whole colour, alpha included, so a DoFade running on the same graphic loses its
    /// alpha whenever this one writes after it.
    /// </summary>
    public static Tweener<Color> DoColor(this Graphic g, Color to, float duration) =>
        Tweens.Bind(new Tweener<Color>(() => g.Color, v => g.Color = v, to, duration, Tweens.LerpColor), g, g.World);

    public static Tweener<float> DoFade(this AlphaGroup g, float to, float duration) =>
        F(g, () => g.Alpha, v => g.Alpha = v, to, duration);

    /// <summary>
    /// Nothing is clamped here; whatever value the interpolation gives goes to the FillAmount
    /// setter.
    /// </summary>
    public static Tweener<float> DoFillAmount(this Image i, float to, float duration) =>
        F(i, () => i.FillAmount, v => i.FillAmount = v, to, duration);

    /// <summary>Tweens a float parameter of a material (a shader value).</summary>
    public static Tweener<float> DoFloat(this Material m, string name, float to, float duration, World? world = null) =>
        Tweens.Register(new Tweener<float>(() => m.GetFloat(name), v => m.SetFloat(name, v), to, duration, Tweens.LerpFloat) { Target = m }, world);

    /// <summary>Types the label's text toward <paramref name="to"/>, keeping rich-text tags whole.</summary>
    public static TextTween DoText(this Label l, string to, float duration, bool richText = true) =>
        Tweens.Bind(new TextTween(l, to, duration, richText), l, l.World);

    /// <summary>
    /// Each step assigns Value as any caller would, so whatever its setter does happens during the
    /// tween too.
    /// </summary>
    public static Tweener<float> DoValue(this Slider s, float to, float duration) =>
        F(s, () => s.Value, v => s.Value = v, to, duration);

    /// <summary>
    /// The target serves both to bind the tween and to find its world, so it must be a Node or a
    /// Behaviour.
    /// </summary>
    private static Tweener<float> F(object target, Func<float> get, Action<float> set, float to, float duration)
    {
        // Any other type fails at this cast, when the tween is made and not on a later frame. A
        // Material is neither, which is why DoFloat registers its tween itself and takes the world
        // as an argument.
        var world = target is Node n ? n.World : ((Behaviour)target).World;
        return Tweens.Bind(new Tweener<float>(get, set, to, duration, Tweens.LerpFloat), target, world);
    }

    /// <summary>
    /// Takes a Node directly, so the world needs no type test as it does in F.
    /// </summary>
    private static Tweener<Vector2> V(Node n, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) =>
        Tweens.Bind(new Tweener<Vector2>(get, set, to, duration, Tweens.LerpVector), n, n.World);
}
