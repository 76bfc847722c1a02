namespace Banknotes.Components;

/// <summary>One count of a <see cref="CountToAnimator"/>: start, target, duration and callbacks.</summary>
public sealed class CountToParams
{
    public ulong from;
    public ulong to;
    public float duration = 0.5f;
    public Action? onStart;
    public Action<ulong>? onEachFrame;
    public Action? onComplete;
}
