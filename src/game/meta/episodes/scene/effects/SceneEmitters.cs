/*
 * Builds particle emitters from shared settings that each effect copies and alters. Named picks a
 * variant of Rising or Sparks by the name in an episode's file, Arrival makes a single burst of
 * Sparks no wider than the narrowest canvas, and Confetti has settings of its own. Named and
 * Confetti set PlaysOnEnable; Arrival does not.
 */
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>The particle effects of the story's scenes, in canvas units.</summary>
internal static class SceneEmitters
{
    /// <summary>
    /// Both ends are 0, so a particle neither pops up nor vanishes abruptly; one that lives 2.5 s
    /// is at its strongest after 0.5 s.
    /// </summary>
    private static readonly Curve InAndOut = Curve.Lines((0, 0), (0.2f, 1), (0.6f, 0.8f), (1, 0));
    /// <summary>
    /// A puff of size 50 grows from 20 to 65 over its life.
    /// </summary>
    private static readonly Curve Swell = Curve.Lines((0, 0.4f), (1, 1.3f));
    /// <summary>
    /// Applied to size: a spark that lives 0.9 s is largest at 0.27 s and shrinks to nothing.
    /// </summary>
    private static readonly Curve Glint = Curve.Lines((0, 0), (0.3f, 1), (1, 0));

    /// <summary>
    /// Shared by the notes and the confetti, so a change here recolours both.
    /// </summary>
    private static readonly Rgba[] Festive =
        [Palette.Red.Base, Palette.Yellow.Base, Palette.Green.Light, Palette.Blue.Light, Palette.Purple.Light, Rgba.White];

    /// <summary>
    /// The base for whatever drifts upward, with directions in degrees around 90, straight up. It
    /// names no colours, so a variant that gives none either, such as the bubbles, has the default
    /// ones unless it is tinted.
    /// </summary>
    private static readonly ParticleSettings Rising = new()
    {
        Art = ["fx/puff"],
        Rate = 1.4f,
        Lifetime = (2.2f, 2.8f),
        Speed = (45, 60),
        Direction = (75, 95),
        Size = (50, 70),
        SizeOverLife = Swell,
        AlphaOverLife = InAndOut,
        FollowsEmitter = true,
    };

    /// <summary>
    /// Has neither Rate nor Burst, so each user must add one: the sparkle a rate, Arrival a burst.
    /// </summary>
    private static readonly ParticleSettings Sparks = new()
    {
        Art = ["fx/spark", "fx/star"],
        Colors = [Palette.Yellow.Light, Rgba.White],
        Lifetime = (0.5f, 0.9f),
        Size = (36, 72),
        Spin = (-120, 120),
        Drag = 2.5f,
        SizeOverLife = Glint,
        FollowsEmitter = true,
    };

    /// <summary>An effect that an episode's file names, running for as long as it is shown.</summary>
    public static ParticleEmitter Named(string name, Rgba? tint)
    {
        // What a case doesn't mention it keeps from its base: steam still has the direction and
        // both curves of Rising. The spray alone adds gravity, which pulls its fast drops back
        // down within their short life. An unknown name throws, so a typing error in an episode's
        // file shows at once.
        var settings = name switch
        {
            "smoke" => Rising with { Colors = [Rgba.Hex(0xE6E3F0).WithAlpha(0.8f)] },
            "steam" =>
                Rising with { Colors = [Rgba.White.WithAlpha(0.6f)], Size = (26, 40), Speed = (30, 42), Lifetime = (1.5f, 2) },
            "sparkle" => Sparks with { Rate = 3, Area = new Vector2(150, 120), Size = (22, 40), Lifetime = (0.9f, 1.3f) },
            "bubbles" => Rising with { Art = ["fx/ring"], Rate = 2, Size = (14, 28), Area = new Vector2(50, 10) },
            "embers" => Rising with
            {
                Art = ["fx/dot"],
                Colors = [Palette.Orange.Light, Palette.Yellow.Light],
                Rate = 4,
                Size = (6, 11),
                Lifetime = (1, 1.7f),
                Speed = (70, 110),
                Direction = (70, 110),
            },
            "spray" => Rising with
            {
                Art = ["fx/dot"],
                Colors = [Palette.Blue.Light, Rgba.White],
                Rate = 16,
                Size = (10, 16),
                Lifetime = (0.8f, 1),
                Speed = (190, 240),
                Direction = (72, 108),
                Gravity = 520,
            },
            "notes" =>
                Rising with { Art = ["icons/music"], Colors = Festive, Rate = 0.9f, Size = (36, 48), Direction = (60, 120) },
            _ => throw new FormatException($"there is no effect \"{name}\""),
        };
        // A tint replaces the whole colour list, alpha included: tinted steam loses its 0.6 and
        // takes the alpha of the tint.
        return new ParticleEmitter(tint is { } color ? settings with { Colors = [color] } : settings) { PlaysOnEnable = true };
    }

    /// <summary>A shower of stars over something that has just arrived.</summary>
    public static ParticleEmitter Arrival(Vector2 area, int count = 14) =>
        new(Sparks with
        {
            Burst = count,
            Area = Vector2.Min(area, new Vector2(UiCanvas.NarrowestWidth, 1200)),
            Speed = (80, 260),
        });

    /// <summary>Confetti that falls over the whole screen from its top edge.</summary>
    public static ParticleEmitter Confetti() => new(new ParticleSettings
    {
        Art = ["fx/confetti"],
        Colors = Festive,
        Burst = 30,
        Rate = 22,
        Area = new Vector2(1100, 60),
        Lifetime = (3.2f, 4),
        Speed = (200, 700),
        Direction = (250, 290),
        Gravity = 130,
        Drag = 0.6f,
        Size = (18, 30),
        Rotation = (0, 360),
        Spin = (-300, 300),
        FollowsEmitter = true,
    })
    { PlaysOnEnable = true };
}
