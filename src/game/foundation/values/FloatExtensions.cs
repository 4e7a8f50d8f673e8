/*
 * Compares floats with a tolerance that grows with the larger magnitude and has a tiny floor near
 * zero.
 */
namespace Kelbrine.Foundation;

/// <summary>Comparisons that forgive rounding.</summary>
public static class FloatExtensions
{
    public static bool ApproximatelyEqual(this float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(Utils.FloatTolerance * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8 * float.Epsilon);

    public static bool ApproximatelyZero(this float a) => a.ApproximatelyEqual(0);
}
