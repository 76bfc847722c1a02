/*
 * Names the curves that Eases.Evaluate computes; Unset comes first, so a field left at its default
 * holds it.
 */
namespace Banknotes.Engine.Tweening;

public enum Ease
{
    /// <summary>The library default (OutQuad).</summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    OutBounce,
    Flash, InFlash, OutFlash, InOutFlash,
}
