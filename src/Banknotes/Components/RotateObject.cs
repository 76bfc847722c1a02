using Banknotes.Engine.Nodes;

namespace Banknotes.Components;

/// <summary>Spins an element at a steady speed; a positive speed turns clockwise on screen.</summary>
public sealed class RotateObject : Behaviour
{
    internal RectTransform? rectComponent;

    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 200f;

    protected override void Update()
    {
        // Our rotation grows clockwise on screen, so the speed is added as it stands; the angle stays
        // within one turn, so that it keeps its precision however long the spinner runs.
        var rect = rectComponent ?? Rect;
        rect.LocalRotation = (rect.LocalRotation + rotateSpeed * Time.DeltaTime) % 360f;
    }
}
