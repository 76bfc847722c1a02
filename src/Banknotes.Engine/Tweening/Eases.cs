/*
 * Turns linear progress into eased progress with pure functions that share no state. Evaluate
 * settles the two ends first, then picks a formula by ease, handing bounces to Bounce and adding
 * Flicker to a base curve for the flash eases. Between the ends the back and elastic curves leave
 * the 0..1 range, so callers must accept values below 0 and above 1.
 */
namespace Banknotes.Engine.Tweening;

/// <summary>Ease curves: progress 0..1 in, eased progress out (0 at 0 and 1 at 1).</summary>
public static class Eases
{
    public const Ease Default = Ease.OutQuad;
    private const float BackOvershoot = 1.70158f;
    private const float FlashCount = 2f;

    public static float Evaluate(Ease ease, float t)
    {
        // The early returns make the ends exact, which some formulas are not: InExpo at 0 would
        // give 2^-10, about 0.001, and OutExpo at 1 would give about 0.999.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float pi = MathF.PI;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * pi / 2f);
            case Ease.OutSine: return MathF.Sin(t * pi / 2f);
            case Ease.InOutSine: return -(MathF.Cos(pi * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Each half is the in or out curve at half size, and they meet at 0.5: t = 0.25 gives
            // 0.125 and t = 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InBack:
                // The subtracted square wins early on, so the value first dips below 0: t = 0.5
                // gives about -0.088.
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                // Mirror of InBack, since u runs from -1 to 0: t = 0.5 gives about 1.088, past the
                // target before settling.
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                const float c2 = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((c2 + 1f) * 2f * t - c2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            }
            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * pi / 3f));
            case Ease.OutElastic:
                // A sine around 1 whose swing halves with every 0.1 of t; at t = 0.15 the sine is
                // 1 and the result about 1.354.
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * pi / 3f)) + 1f;
            case Ease.InOutElastic:
            {
                const float c5 = 2f * pi / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
            }
            case Ease.OutBounce: return Bounce(t);
            // Flash curves: the base curve with FlashCount flickers whose size fades to nothing at the ends.
            case Ease.Flash: return t + Flicker(t);
            case Ease.InFlash: return t * t + Flicker(t);
            case Ease.OutFlash: return 1f - (1f - t) * (1f - t) + Flicker(t);
            case Ease.InOutFlash: return -(MathF.Cos(pi * t) - 1f) / 2f + Flicker(t);
            // A value outside the enum falls back to linear.
            default: return t;
        }
    }

    /// <summary>
    /// The second sine is the envelope, zero at both ends. At t = 0.125 this is 0.25 * 1 * 0.383,
    /// about 0.096, so Flash returns about 0.221.
    /// </summary>
    private static float Flicker(float t) =>
        0.25f * MathF.Sin(2f * MathF.PI * FlashCount * t) * MathF.Sin(MathF.PI * t);

    /// <summary>
    /// Four arcs of one parabola, each shifted to its own lowest point, which touch 1 at t =
    /// 1/2.75, 2/2.75, 2.5/2.75 and 1. For t = 0.5 the second arc applies: t becomes about -0.045
    /// and the result about 0.766.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
