/*
 * Builds the bursts, particle emitters and lights that the special items and combos show. Bursts
 * are chains of Swell, Bloom and Throw on a new BurstEffect, which stays switched off until Play
 * and lasts as long as the longest part it was given. The particles come from the recipes
 * Sparkles, Confetti, Streaks and Smoke, which callers adjust using with expressions. Each call
 * makes new objects, and the curves and colours at the top are all that the effects share.
 */
namespace Kelbrine.Gameplay;

/// <summary>The flashes, shockwaves, sparks and smoke that special items and combos share. Sizes are in cells.</summary>
public static class SpecialEffects
{
    /// <summary>
    /// Holds most of the size through the first half and loses it in the second: 0.925 at a quarter
    /// of the life, 0.425 at three quarters.
    /// </summary>
    private static readonly Curve Shrink = Curve.Lines((0, 1), (0.5f, 0.85f), (1, 0));
    /// <summary>
    /// Starts small, peaks after a quarter of the life and then dwindles to nothing, which reads as
    /// a glint.
    /// </summary>
    private static readonly Curve Twinkle = Curve.Lines((0, 0.3f), (0.25f, 1), (1, 0));
    /// <summary>
    /// Ends at 0.15 and not at zero, so a puff is still there, though small, when its lifetime runs
    /// out.
    /// </summary>
    private static readonly Curve Billow = Curve.Eased((0, 0.5f), (0.3f, 1), (1, 0.15f));
    private static readonly Rgba[] Embers = [SpecialArt.Gold, SpecialArt.Flame, SpecialArt.Cream];
    private static readonly Rgba[] SmokeShades = [SpecialArt.Cream, Rgba.White, Rgba.Hex(0xFFDDB0)];

    /// <summary>Greets a new special item.</summary>
    public static BurstEffect Shine(float size) => new BurstEffect()
        .Swell(SpecialArt.Glow, SpecialArt.Gold, (size * 0.8f, size * 1.2f), 0.22f, hold: 0, blend: Blend.Additive)
        .Swell(SpecialArt.Shockwave, SpecialArt.Cream, (size * 0.3f, size), 0.3f)
        .Throw(Sparkles(8, size * 2.4f, [SpecialArt.Gold, Rgba.White]) with { Radius = 0.35f, Lifetime = (0.3f, 0.42f) });

    /// <summary>A small bright hit: a rocket's ignition, or two items meeting.</summary>
    public static BurstEffect Pop(float size) => new BurstEffect()
        .Swell(SpecialArt.Shockwave, SpecialArt.Cream, (size * 0.3f, size * 1.2f), 0.26f)
        .Swell(SpecialArt.Burst, SpecialArt.Gold, (size * 0.5f, size), 0.17f, spin: 20)
        .Swell(SpecialArt.Burst, Rgba.White, (size * 0.35f, size * 0.7f), 0.14f, spin: -20)
        .Throw(Streaks(8, size * 4));

    /// <summary>A fireball with smoke, whose shockwave reaches <paramref name="radius"/> cells.</summary>
    public static BurstEffect Explosion(float radius)
    {
        // Larger blasts run slower: radius 2.5 gives a pace of 1, radius 2.2 gives 0.97 and a
        // shockwave of about 0.27 seconds. The particle counts below are cut to whole numbers, so
        // radius 2.2 throws 7 puffs, 8 streaks and 6 stars, and a radius under 0.3 would throw no
        // smoke.
        var pace = 0.75f + (radius * 0.1f);
        return new BurstEffect()
            .Swell(SpecialArt.Shockwave, SpecialArt.Cream, (radius * 0.5f, radius * 2.3f), 0.28f * pace, hold: 0.5f)
            .Throw(Smoke((int)(radius * 3.2f), radius * 4.2f, radius * 0.48f) with
            {
                Radius = radius * 0.25f,
                Lifetime = (0.38f * pace, 0.55f * pace),
                Delay = 0.05f,
            })
            .Bloom(SpecialArt.Fireball, radius * 1.6f, 0.34f * pace)
            .Swell(SpecialArt.Burst, Rgba.White, (radius * 0.8f, radius * 1.4f), 0.09f, hold: 0.4f)
            .Throw(Streaks((int)(radius * 4), radius * 7))
            .Throw(Sparkles((int)(radius * 3), radius * 5, Embers) with { Art = [SpecialArt.Star], Gravity = 7 });
    }

    /// <summary>A fireball that is cheap enough to be shown by the dozen.</summary>
    public static BurstEffect SmallExplosion() => new BurstEffect()
        .Throw(Smoke(3, 6, 0.8f) with { Radius = 0.4f, Lifetime = (0.3f, 0.45f), Delay = 0.08f })
        .Bloom(SpecialArt.Fireball, 2.1f, 0.3f)
        .Throw(Streaks(3, 11));

    /// <summary>A colour bomb going off: rays, a shockwave and stars of every colour.</summary>
    public static BurstEffect RainbowBurst(float radius) => new BurstEffect()
        .Swell(SpecialArt.Rays, SpecialArt.Gold, (radius, radius * 2.4f), 0.42f, spin: 50, blend: Blend.Additive)
        .Swell(SpecialArt.Shockwave, Rgba.White, (radius * 0.3f, radius * 2.2f), 0.38f)
        .Swell(SpecialArt.Burst, Rgba.White, (radius * 0.5f, radius * 1.2f), 0.16f, spin: -20)
        .Throw(Confetti(18, radius * 4));

    /// <summary>A ring that crosses the whole board, keeping pace with hits that spread at <paramref name="speed"/>.</summary>
    public static BurstEffect RainbowWave(float speed)
    {
        const float Reach = 10;
        // Speed must be above zero. At speed 20 the ring takes 0.5 seconds to travel its 10 cells.
        var seconds = Reach / speed;
        var wave = RainbowBurst(2.6f).Throw(Confetti(36, 22) with { Size = (0.3f, 0.55f), Lifetime = (0.6f, 0.95f) });
        // One fixed speed and no drag set here keep the stars in a ring that moves with the hits;
        // the spread in Radius makes that ring 0.6 cells deep.
        var ring = new ParticleSettings
        {
            Art = [SpecialArt.Star, SpecialArt.Spark],
            Colors = SpecialArt.Rainbow,
            Burst = 54,
            Radius = (0.5f, 1.1f),
            Speed = speed,
            Lifetime = seconds,
            Size = (0.55f, 0.95f),
            Spin = (-360, 360),
        };
        // ShockRing has a clip of its own, which does not lengthen the burst's. Throwing the stars
        // does, as they live for the same number of seconds; without them a wave at speed 5 would
        // be switched off after 0.95 of its 2 seconds.
        return wave.With(new ShockRing(speed, seconds)).Throw(ring);
    }

    /// <summary>The four-way blast with which a jet leaves its cell.</summary>
    public static BurstEffect JetTakeOff()
    {
        var effect = new BurstEffect().Swell(SpecialArt.Shockwave, SpecialArt.Sky, (0.8f, 3.2f), 0.3f);
        // Stops short of 360, which would double the blast at 0, so the directions are 0, 90, 180
        // and 270.
        for (var direction = 0; direction < 360; direction += 90)
        {
            effect.Throw(Smoke(2, 7, 0.7f) with { Direction = (direction - 8, direction + 8), Lifetime = (0.3f, 0.4f) });
            // The fixed speed replaces the recipe's range of 5.4 to 9, so that the four streaks
            // fly equally far and form an even cross.
            effect.Throw(Streaks(1, 9) with { Direction = direction, Speed = 9, Size = 1.3f, Colors = [Rgba.White] });
        }

        return effect.Swell(SpecialArt.Spark, Rgba.White, (1.5f, 3.6f), 0.18f);
    }

    /// <summary>A jet striking its target.</summary>
    public static BurstEffect JetHit() => new BurstEffect()
        .Throw(Smoke(5, 4.5f, 0.55f) with { Lifetime = (0.28f, 0.4f) })
        .Swell(SpecialArt.Shockwave, SpecialArt.Cream, (0.6f, 2.4f), 0.28f)
        .Bloom(SpecialArt.Fireball, 1.7f, 0.24f)
        .Throw(Streaks(7, 9));

    /// <summary>Sparks that are drawn into the middle, while something gathers its strength.</summary>
    public static ParticleEmitter Gathering(float radius, IReadOnlyList<Rgba> colors) => new(new ParticleSettings
    {
        Art = [SpecialArt.Streak],
        Colors = colors,
        Rate = 45,
        Radius = radius,
        Speed = -radius / 0.3f,
        Lifetime = 0.25f,
        Size = (radius * 0.25f, radius * 0.45f),
        FacesMotion = true,
        AlphaOverLife = Curve.Lines((0, 0), (0.4f, 1)),
        FollowsEmitter = true,
    })
    { PlaysOnEnable = true, Active = false };

    /// <summary>The sparks of a burning fuse.</summary>
    public static ParticleEmitter Fuse() =>
        new(Sparkles(2, 4, Embers) with { Rate = 50, Lifetime = (0.15f, 0.3f) }) { PlaysOnEnable = true, Active = false };

    /// <summary>Puffs that stay behind something that flies.</summary>
    public static ParticleEmitter Exhaust(float size) =>
        new(Smoke(0, 0.8f, size) with { Rate = 60, Lifetime = (0.16f, 0.3f), Area = new Vector2(0.35f, 0.1f) });

    /// <summary>A soft light, switched off until a clip shows it.</summary>
    public static Sprite Halo(string art, Rgba tint, float size) =>
        new(art, size, size) { Tint = tint, Blend = Blend.Additive, Active = false };

    /// <summary>
    /// Gives a single burst in which the slowest spark has half the given speed. For a steady
    /// stream the caller adds a Rate, as Fuse does, and the burst of count stays in force beside
    /// it.
    /// </summary>
    public static ParticleSettings Sparkles(int count, float speed, IReadOnlyList<Rgba> colors) => new()
    {
        Art = [SpecialArt.Spark],
        Colors = colors,
        Burst = count,
        Speed = (speed * 0.5f, speed),
        Drag = 5,
        Lifetime = (0.35f, 0.55f),
        Size = (0.25f, 0.45f),
        Spin = (-200, 200),
        SizeOverLife = Twinkle,
    };

    /// <summary>
    /// Keeps the speed range and the lifetime of 0.35 to 0.55 seconds from Sparkles, so a change
    /// there reaches the confetti too. Star is listed twice to outweigh the paper scraps.
    /// </summary>
    private static ParticleSettings Confetti(int count, float speed) => Sparkles(count, speed, SpecialArt.Rainbow) with
    {
        Art = [SpecialArt.Star, SpecialArt.Star, SpecialArt.Confetti],
        Drag = 4,
        Gravity = 6,
        Size = (0.22f, 0.42f),
        Spin = (-500, 500),
        SizeOverLife = Shrink,
    };

    /// <summary>
    /// Faster streaks are drawn longer: speed 9 gives sizes from 0.48 to 0.86, speed 11 from 0.52
    /// to 0.94. The size range follows the speed passed in, not that of the single particle.
    /// </summary>
    private static ParticleSettings Streaks(int count, float speed) => new()
    {
        Art = [SpecialArt.Streak],
        Colors = Embers,
        Burst = count,
        Radius = 0.3f,
        Speed = (speed * 0.6f, speed),
        Drag = 5,
        Lifetime = (0.2f, 0.32f),
        Size = (0.3f + (speed * 0.02f), 0.5f + (speed * 0.04f)),
        FacesMotion = true,
        SizeOverLife = Shrink,
    };

    /// <summary>
    /// Sets no Lifetime, so each caller here adds one, and a new caller should as well. The
    /// negative gravity moves puffs the opposite way from the stars and confetti, whose gravity is
    /// positive. A count of 0 leaves out the burst, which Exhaust uses to emit by Rate alone.
    /// </summary>
    private static ParticleSettings Smoke(int count, float speed, float size) => new()
    {
        Art = [SpecialArt.Puff],
        Colors = SmokeShades,
        Burst = count,
        Speed = (speed * 0.6f, speed),
        Drag = 6,
        Gravity = -1.5f,
        Size = (size * 0.7f, size * 1.2f),
        Rotation = (0, 360),
        Spin = (-90, 90),
        SizeOverLife = Billow,
    };
}
