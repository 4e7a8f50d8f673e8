namespace Kelbrine.Engine;

/// <summary>A Catmull-Rom curve through points, travelled at an even speed.</summary>
public sealed class SplinePath
{
    private readonly Vector2[] _samples;
    private readonly float[] _distances;

    /// <param name="points">At least one.</param>
    /// <param name="resolution">Straight pieces between two points; 1 gives a plain polyline.</param>
    public SplinePath(IReadOnlyList<Vector2> points, int resolution = 10)
    {
        _samples = new Vector2[(points.Count - 1) * resolution + 1];
        _distances = new float[_samples.Length];
        _samples[0] = points[0];
        for (var i = 1; i < _samples.Length; i++)
        {
            var (span, step) = Math.DivRem(i, resolution);
            var (before, from, to, after) = (At(span - 1), At(span), At(span + 1), At(span + 2));
            _samples[i] = Maths.Bezier(from, from + (to - before) / 6, to - (after - from) / 6, to, (float)step / resolution);
            _distances[i] = _distances[i - 1] + Vector2.Distance(_samples[i - 1], _samples[i]);
        }

        Vector2 At(int index) => points[Math.Clamp(index, 0, points.Count - 1)];
    }

    public float Length => _distances[^1];

    /// <summary>The point at a fraction of the length.</summary>
    public Vector2 PointAt(float fraction)
    {
        var distance = Maths.Clamp01(fraction) * Length;
        var index = Array.BinarySearch(_distances, distance);
        return index >= 0
            ? _samples[index]
            : Vector2.Lerp(_samples[~index - 1], _samples[~index], Maths.InverseLerp(_distances[~index - 1], _distances[~index], distance));
    }
}
