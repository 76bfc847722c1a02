using System.Numerics;

namespace Banknotes.Gameplay;

/// <summary>
/// Sums the finger movement over a banknote and says when it has gone far enough up to throw it.
/// Canvas y grows downward, so "up" is the negated y of the summed movement.
/// </summary>
public sealed class ThrowGesture
{
    /// <summary>The upward distance, in canvas units, that must be passed (strictly) to throw.</summary>
    public const float Threshold = 5f;

    Vector2 _dragDelta;

    /// <summary>The summed movement in canvas units (y down).</summary>
    public Vector2 DragDelta => _dragDelta;

    /// <summary>The summed upward distance.</summary>
    public float Upward => -_dragDelta.Y;

    /// <summary>Forgets the movement summed so far.</summary>
    public void Reset() => _dragDelta = Vector2.Zero;

    /// <summary>Adds one movement report; true when the summed upward distance now passes the threshold.</summary>
    public bool Add(Vector2 delta)
    {
        _dragDelta += delta;
        return Upward > Threshold;
    }
}
