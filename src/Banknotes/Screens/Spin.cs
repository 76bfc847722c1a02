using Banknotes.Engine.Nodes;

namespace Banknotes.Screens;

/// <summary>Turns its node steadily: the waiting indicator.</summary>
public sealed class Spin : Behaviour
{
    public float DegreesPerSecond = 360f;

    protected override void Update() => Rect.LocalRotation = (Rect.LocalRotation + DegreesPerSecond * Time.DeltaTime) % 360f;
}
