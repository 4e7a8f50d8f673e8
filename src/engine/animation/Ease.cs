/*
 * Wraps a function that maps progress to a shaped value, and offers ready-made shapes. Most
 * families define only their "in" shape; Out and InOut derive the others from it. Static fields
 * are initialized in textual order, so an "in" field must stay ahead of those built on it.
 * Evaluate does not clamp, and some shapes leave the range 0 to 1 on the way.
 */
namespace Kelbrine.Engine;

/// <summary>How progress from 0 to 1 is spread over time. A <see cref="Curve"/> converts to one.</summary>
public sealed class Ease(Func<float, float> shape)
{
    private const float DefaultOvershoot = 1.70158f;

    public static readonly Ease Linear = new(t => t);

    /// <summary>Holds the old value, then jumps at the very end.</summary>
    public static readonly Ease Step = new(t => t < 1 ? 0 : 1);

    public static readonly Ease InSine = new(t => 1 - float.CosPi(t / 2)), OutSine = Out(InSine), InOutSine = InOut(InSine);
    public static readonly Ease InQuad = Power(2), OutQuad = Out(InQuad), InOutQuad = InOut(InQuad);
    public static readonly Ease InCubic = Power(3), OutCubic = Out(InCubic), InOutCubic = InOut(InCubic);
    public static readonly Ease InQuart = Power(4), OutQuart = Out(InQuart), InOutQuart = InOut(InQuart);
    public static readonly Ease InQuint = Power(5), OutQuint = Out(InQuint), InOutQuint = InOut(InQuint);
    /// <summary>
    /// Without the guard it would start at 2^-10, about 0.001, instead of 0.
    /// </summary>
    public static readonly Ease InExpo = new(t => t <= 0 ? 0 : MathF.Pow(2, 10 * t - 10)), OutExpo = Out(InExpo);
    /// <summary>
    /// Max keeps the root from giving NaN when t passes 1.
    /// </summary>
    public static readonly Ease InCirc = new(t => 1 - MathF.Sqrt(Math.Max(0, 1 - t * t))), OutCirc = Out(InCirc);
    public static readonly Ease InBack = Back(DefaultOvershoot), OutBack = Out(InBack), InOutBack = InOut(InBack);
    /// <summary>
    /// The guard makes the end exactly 1; the formula alone gives about 1.0005 there.
    /// </summary>
    public static readonly Ease OutElastic = new(t => t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t) * float.CosPi(t * 20 / 3));
    public static readonly Ease OutBounce = new(Bounce);

    public static implicit operator Ease(Curve curve) => new(curve.Evaluate);

    /// <summary>Like <see cref="OutBack"/>, whose overshoot is 1.7.</summary>
    public static Ease OutBackBy(float overshoot) => Out(Back(overshoot));

    public float Evaluate(float progress) => shape(progress);

    private static Ease Power(int exponent) => new(t => MathF.Pow(t, exponent));

    /// <summary>
    /// Dips below 0 first: with overshoot 1.70158, t = 0.5 gives about -0.088.
    /// </summary>
    private static Ease Back(float overshoot) => new(t => t * t * (t + overshoot * (t - 1)));

    /// <summary>
    /// Runs the shape backwards and upside down: OutQuad at 0.25 is 1 - 0.75², or 0.4375.
    /// </summary>
    private static Ease Out(Ease easeIn) => new(t => 1 - easeIn.Evaluate(1 - t));

    private static Ease InOut(Ease easeIn) =>
        new(t => t < 0.5f ? easeIn.Evaluate(2 * t) / 2 : 1 - easeIn.Evaluate(2 - 2 * t) / 2);

    private static float Bounce(float t)
    {
        var x = t * 2.75f;
        // Each floor makes neighbouring parabolas meet at 1: at x = 2, 0.5² + 0.75 and 0.25² +
        // 0.9375 both do.
        var (centre, floor) = x switch
        {
            < 1 => (0, 0),
            < 2 => (1.5f, 0.75f),
            < 2.5f => (2.25f, 0.9375f),
            _ => (2.625f, 0.984375f),
        };
        return (x - centre) * (x - centre) + floor;
    }
}
