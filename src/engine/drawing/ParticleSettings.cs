namespace Kelbrine.Engine;

/// <summary>Bounds between which a value is drawn, written as one number or as (min, max).</summary>
public readonly record struct Spread(float Min, float Max)
{
    public static implicit operator Spread(float value) => new(value, value);

    public static implicit operator Spread((float Min, float Max) bounds) => new(bounds.Min, bounds.Max);

    public float Draw(ref RandomStream random) => random.Range(Min, Max);
}

/// <summary>What a <see cref="ParticleEmitter"/> throws. Lengths are in the emitter's units, times in seconds.</summary>
public sealed record ParticleSettings
{
    private static readonly Curve Steady = Curve.Constant(1);
    private static readonly Curve FadeLate = Curve.Lines((0.6f, 1), (1, 0));

    /// <summary>Each particle shows one of these pictures.</summary>
    public required IReadOnlyList<string> Art { get; init; }

    /// <summary>Each particle is tinted with one of these.</summary>
    public IReadOnlyList<Rgba> Colors { get; init; } = [Rgba.White];

    /// <summary>How many are thrown at once at the start.</summary>
    public int Burst { get; init; }

    /// <summary>How many more follow each second, for <see cref="Duration"/>.</summary>
    public float Rate { get; init; }

    public float Duration { get; init; } = float.PositiveInfinity;

    public float Delay { get; init; }

    public Spread Lifetime { get; init; } = 0.6f;

    public Spread Speed { get; init; }

    /// <summary>Degrees; 90 is up.</summary>
    public Spread Direction { get; init; } = (0, 360);

    /// <summary>How far along its direction a particle starts.</summary>
    public Spread Radius { get; init; }

    /// <summary>The size of the rectangle, around the emitter, in which particles start.</summary>
    public Vector2 Area { get; init; }

    /// <summary>Downward acceleration.</summary>
    public float Gravity { get; init; }

    /// <summary>How quickly the starting speed dies away, per second.</summary>
    public float Drag { get; init; }

    /// <summary>The picture's width.</summary>
    public Spread Size { get; init; } = 0.3f;

    public Spread Rotation { get; init; }

    /// <summary>Degrees a second.</summary>
    public Spread Spin { get; init; }

    /// <summary>Turns the picture's right side the way the particle is going.</summary>
    public bool FacesMotion { get; init; }

    /// <summary>Over a life from 0 to 1.</summary>
    public Curve SizeOverLife { get; init; } = Steady;

    public Curve AlphaOverLife { get; init; } = FadeLate;

    public Blend Blend { get; init; }

    /// <summary>Whether particles move with the emitter, instead of staying where they were thrown.</summary>
    public bool FollowsEmitter { get; init; }
}
