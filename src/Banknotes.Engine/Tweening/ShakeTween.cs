using System.Numerics;

namespace Banknotes.Engine.Tweening;

/// <summary>
/// Shakes a value around the one read at start: vibrato shakes per second, each in a direction turned
/// about 180 degrees (plus up to <c>randomness</c> degrees) from the last, fading when asked, and always
/// ending exactly at the start value.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Func<Vector2> _getter;
    private readonly Action<Vector2> _setter;
    private readonly Vector2 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly bool _oneAxis;
    private Vector2 _base;
    private Vector2[] _points = Array.Empty<Vector2>();

    public ShakeTween(Func<Vector2> getter, Action<Vector2> setter, float duration, Vector2 strength, int vibrato, float randomness, bool fadeOut, bool oneAxis)
    {
        _getter = getter;
        _setter = setter;
        Duration = Math.Max(0f, duration);
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _oneAxis = oneAxis;
        // Sized now, when the tween is made, so its first start makes nothing.
        _points = new Vector2[PointCount];
    }

    private int PointCount => Math.Max(2, (int)(_vibrato * Duration));

    protected override void Startup()
    {
        _base = _getter();
        int n = PointCount;
        if (_points.Length != n) _points = new Vector2[n];
        var rnd = Random.Shared;
        float angle = rnd.NextSingle() * 360f;
        for (int i = 0; i < n - 1; i++)
        {
            float s = _fadeOut ? (n - 1 - i) / (float)(n - 1) : 1f;
            if (i > 0) angle = angle - 180f + (rnd.NextSingle() * 2f - 1f) * _randomness;
            float rad = angle * MathF.PI / 180f;
            _points[i] = _oneAxis
                ? new Vector2((i % 2 == 0 ? 1f : -1f) * _strength.X * s * (1f - rnd.NextSingle() * _randomness / 360f), 0f)
                : new Vector2(MathF.Cos(rad) * _strength.X * s, MathF.Sin(rad) * _strength.Y * s);
        }
        _points[n - 1] = Vector2.Zero;
    }

    protected override void ApplyProgress(float progress)
    {
        float e = Eased(progress);
        if (e >= 1f || _points.Length == 0)
        {
            _setter(_base);
            return;
        }
        if (e < 0f) e = 0f;
        float pos = e * _points.Length;
        int k = Math.Min((int)pos, _points.Length - 1);
        float frac = pos - k;
        var a = k == 0 ? Vector2.Zero : _points[k - 1];
        _setter(_base + a + (_points[k] - a) * frac);
    }
}
