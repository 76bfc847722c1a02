namespace Banknotes.Engine.Tweening;

public enum RotateMode
{
    /// <summary>The shortest way to the end angle.</summary>
    Fast,
    /// <summary>Exactly from the start angle to the end angle, turning more than once if it says so.</summary>
    FastBeyond360,
}
