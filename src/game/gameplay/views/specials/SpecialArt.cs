/*
 * Gathers the picture paths, tints and offsets that special items and their effects share. Most
 * members stand alone, but Rainbow is read by position: ColorBombBridge takes a colour's number
 * minus one as the index, so its order and length must keep matching the colours.
 */
namespace Kelbrine.Gameplay;

/// <summary>The pictures and colours of the special items and their effects.</summary>
public static class SpecialArt
{
    /// <summary>
    /// Constants are copied into the assemblies that use them, so a changed path reaches another
    /// assembly only when that is rebuilt.
    /// </summary>
    public const string Jet = "specials/jet";
    public const string JetShadow = "specials/jet-shadow";
    /// <summary>
    /// Horizontal and vertical rockets have separate pictures, as do their bomb and blurred forms,
    /// so a new look has to be drawn for both directions.
    /// </summary>
    public const string RocketHorizontal = "specials/rocket-horizontal";
    public const string RocketVertical = "specials/rocket-vertical";
    public const string RocketFlying = "specials/rocket-flying";
    public const string RocketCross = "specials/rocket-cross";
    public const string RocketBombHorizontal = "specials/rocket-bomb-horizontal";
    public const string RocketBombVertical = "specials/rocket-bomb-vertical";
    public const string RocketHorizontalBlurred = "specials/rocket-horizontal-blurred";
    public const string RocketVerticalBlurred = "specials/rocket-vertical-blurred";
    public const string Dynamite = "specials/dynamite";
    public const string DynamiteBig = "specials/dynamite-big";
    public const string DynamiteBlurred = "specials/dynamite-blurred";
    public const string ColorBombBall = "specials/color-bomb-ball";
    public const string ColorBombShine = "specials/color-bomb-shine";
    public const string ColorBombRays = "specials/color-bomb-rays";

    /// <summary>
    /// ColorBombBridge stretches this from its left end to the length of the ray.
    /// </summary>
    public const string Beam = "fx/beam";
    public const string Bolt = "fx/bolt";
    public const string Burst = "fx/burst";
    public const string Confetti = "fx/confetti";
    public const string Fire = "fx/fire";
    /// <summary>
    /// The path says explosion, unlike the constant's name, so search for both when replacing the
    /// picture.
    /// </summary>
    public const string Fireball = "fx/explosion";
    /// <summary>
    /// Drawn additively and tinted by its users, gold for the comet and a cube's shade for a
    /// bridge.
    /// </summary>
    public const string Glow = "fx/glow";
    public const string Puff = "fx/puff";
    public const string Rays = "fx/rays";
    public const string Ring = "fx/ring";
    public const string Shockwave = "fx/shockwave";
    public const string Spark = "fx/spark";
    public const string Star = "fx/star";
    public const string Streak = "fx/streak";

    public static readonly Rgba Cream = Rgba.Hex(0xFFF9EC);
    public static readonly Rgba Gold = Rgba.Hex(0xFFE873);
    public static readonly Rgba Flame = Rgba.Hex(0xFF9A2E);
    public static readonly Rgba Ink = Rgba.Hex(0x14153A);
    public static readonly Rgba Sky = Rgba.Hex(0x9ADBFF);

    /// <summary>Bright shades of the six cube colours, in the order of <see cref="Color"/>.</summary>
    public static readonly IReadOnlyList<Rgba> Rainbow =
        [Rgba.Hex(0xFF5A64), Rgba.Hex(0x4FB0FF), Rgba.Hex(0x72E04A), Rgba.Hex(0xFFD83A), Rgba.Hex(0xBE78FF), Rgba.Hex(0xFF9A3D)];

    /// <summary>Where the fuse burns, from the middle of a dynamite bundle one cell wide.</summary>
    public static readonly Vector2 FuseTip = new(0.29f, 0.37f);
}
