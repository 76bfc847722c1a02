using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;

namespace Banknotes.Shell;

/// <summary>The start scene's loading bar: a fill and a percent label that count together.</summary>
public sealed class Loader : Behaviour
{
    internal Image _fill = null!;
    internal Label _progress = null!;
    internal CountToAnimator _countToAnimator = null!;

    private ulong _lastPercent;

    /// <summary>
    /// Moves the bar to <paramref name="progress"/> over <paramref name="duration"/> seconds.
    /// <paramref name="onComplete"/> runs when the percent count reaches its target; actions attached
    /// to the returned tween run when the fill does.
    /// </summary>
    public Tween SetProgress(float progress, float duration, Action? onComplete = null)
    {
        Tweens.Kill(_fill, complete: true);

        ulong target = PercentOf(progress);
        var label = _progress;
        _countToAnimator.GUICountTo(new CountToParams
        {
            from = _lastPercent,
            to = target,
            duration = duration,
            onEachFrame = v => label.Text = v + "%",
            onComplete = onComplete,
        });
        _lastPercent = target;

        return _fill.DoFillAmount(progress, duration).SetEase(Ease.OutSine);
    }

    /// <summary>The percent target, cut toward zero in single precision: 0.53 gives 52.</summary>
    public static ulong PercentOf(float progress)
    {
        float percent = progress * 100f;
        return (ulong)percent;
    }
}
