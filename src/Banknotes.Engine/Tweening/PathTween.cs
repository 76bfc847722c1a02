/*
 * Samples a curve through the waypoints into a table of points and running lengths, then moves by
 * distance along that table. Startup reads the start position and fills the table; ApplyProgress
 * turns eased progress into a distance and searches it. Buffers are sized by SizeFor and kept
 * between starts, so new waypoints show once the tween starts again.
 */
using System.Numerics;

namespace Banknotes.Engine.Tweening;

/// <summary>Moves along a Catmull-Rom curve from the start value through the waypoints at an even speed.</summary>
public sealed class PathTween : Tween
{
    private readonly Func<Vector2> _getter;
    private readonly Action<Vector2> _setter;
    private Vector2[] _waypoints;
    private readonly int _resolution;
    private Vector2[] _points = Array.Empty<Vector2>();
    private Vector2[] _samples = Array.Empty<Vector2>();
    private float[] _lengths = Array.Empty<float>();

    internal PathTween(Func<Vector2> getter, Action<Vector2> setter, Vector2[] waypoints, float duration, int resolution)
    {
        _getter = getter;
        _setter = setter;
        _waypoints = (Vector2[])waypoints.Clone();
        Duration = Math.Max(0f, duration);
        _resolution = Math.Max(1, resolution);
        // Sized now, when the tween is made, so its first start makes nothing.
        SizeFor(_waypoints.Length);
    }

    private void SizeFor(int waypoints)
    {
        if (_points.Length != waypoints + 1) _points = new Vector2[waypoints + 1];
        // One segment per waypoint, plus the closing point: 3 waypoints at resolution 10 need 31
        // samples.
        if (_samples.Length != waypoints * _resolution + 1)
        {
            _samples = new Vector2[waypoints * _resolution + 1];
            _lengths = new float[_samples.Length];
        }
    }

    /// <summary>Takes other waypoints for the next start (a reused path); read when the tween starts.</summary>
    public PathTween ChangeWaypoints(ReadOnlySpan<Vector2> waypoints)
    {
        if (_waypoints.Length != waypoints.Length) _waypoints = new Vector2[waypoints.Length];
        waypoints.CopyTo(_waypoints);
        return this;
    }

    protected override void Startup()
    {
        SizeFor(_waypoints.Length);
        var pts = _points;
        pts[0] = _getter();
        Array.Copy(_waypoints, 0, pts, 1, _waypoints.Length);
        int segments = pts.Length - 1;
        int k = 0;
        for (int s = 0; s < segments; s++)
        {
            // At the ends the missing neighbour is replaced by the end point itself, so the curve
            // needs no extra control points.
            var p0 = pts[Math.Max(0, s - 1)];
            var p1 = pts[s];
            var p2 = pts[s + 1];
            var p3 = pts[Math.Min(pts.Length - 1, s + 2)];
            for (int i = 0; i < _resolution; i++) _samples[k++] = CatmullRom(p0, p1, p2, p3, i / (float)_resolution);
        }
        // The inner loop stops one step short of t = 1, so the final waypoint is stored here
        // exactly.
        _samples[k] = pts[^1];
        // Entry 0 stays 0 because nothing writes it; the others are rebuilt from it on each start.
        for (int i = 1; i < _samples.Length; i++) _lengths[i] = _lengths[i - 1] + Vector2.Distance(_samples[i - 1], _samples[i]);
    }

    public static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    protected override void ApplyProgress(float progress)
    {
        if (_samples.Length == 0) return;
        float total = _lengths[^1];
        float d = Eased(progress) * total;
        // An ease that leaves 0..1 is held at the path's ends here and below.
        if (total <= 0f || d <= 0f) { _setter(_samples[0]); return; }
        if (d >= total) { _setter(_samples[^1]); return; }
        int i = Array.BinarySearch(_lengths, d);
        // A miss returns the complement of the first larger entry. With lengths 0, 3, 7 and d = 5,
        // i becomes 2 and f = (5 - 3) / 4 = 0.5.
        if (i < 0) i = ~i;
        i = Math.Clamp(i, 1, _lengths.Length - 1);
        float seg = _lengths[i] - _lengths[i - 1];
        float f = seg <= 0f ? 0f : (d - _lengths[i - 1]) / seg;
        _setter(Vector2.Lerp(_samples[i - 1], _samples[i], f));
    }
}
