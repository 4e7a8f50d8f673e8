namespace Kelbrine.Engine;

/// <summary>A point of a <see cref="Curve"/>, with the slopes at which the curve arrives and leaves.</summary>
public readonly record struct CurveKey(float Time, float Value, float InSlope = 0, float OutSlope = 0);

/// <summary>A Hermite curve through keys in time order. Beyond its ends it holds their values.</summary>
public sealed class Curve(params CurveKey[] keys)
{
    public static readonly Curve Identity = Lines((0, 0), (1, 1));

    public IReadOnlyList<CurveKey> Keys => keys;

    public static Curve Constant(float value) => new(new CurveKey(0, value));

    /// <summary>Comes to rest at every point.</summary>
    public static Curve Eased(params (float Time, float Value)[] points) =>
        new([.. points.Select(point => new CurveKey(point.Time, point.Value))]);

    /// <summary>Straight from point to point.</summary>
    public static Curve Lines(params (float Time, float Value)[] points) => new(
        [.. points.Select((point, i) => new CurveKey(point.Time, point.Value, Slope(points, i - 1, i), Slope(points, i, i + 1)))]);

    /// <summary>Flows through the points without stopping.</summary>
    public static Curve Smooth(params (float Time, float Value)[] points) => new(
    [
        .. points.Select((point, i) => new CurveKey(point.Time, point.Value, Slope(points, i - 1, i + 1), Slope(points, i - 1, i + 1))),
    ]);

    public float Evaluate(float time)
    {
        if (keys.Length == 0 || time <= keys[0].Time)
        {
            return keys.Length == 0 ? 0 : keys[0].Value;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (time < keys[i].Time)
            {
                var (from, to) = (keys[i - 1], keys[i]);
                var span = to.Time - from.Time;
                var t = (time - from.Time) / span;
                var bend = t * (1 - t) * span * ((1 - t) * from.OutSlope - t * to.InSlope);
                return float.Lerp(from.Value, to.Value, t * t * (3 - 2 * t)) + bend;
            }
        }

        return keys[^1].Value;
    }

    private static float Slope((float Time, float Value)[] points, int from, int to)
    {
        var (a, b) = (points[Math.Max(from, 0)], points[Math.Min(to, points.Length - 1)]);
        return a.Time == b.Time ? 0 : (b.Value - a.Value) / (b.Time - a.Time);
    }
}
