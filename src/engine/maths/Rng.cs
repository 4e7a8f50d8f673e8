namespace Kelbrine.Engine;

/// <summary>A small seeded generator (SplitMix64) whose whole state is one number.</summary>
public struct RandomStream(ulong state)
{
    public ulong State { get; private set; } = state;

    public ulong Next()
    {
        var z = State += 0x9E3779B97F4A7C15;
        z = (z ^ z >> 30) * 0xBF58476D1CE4E5B9;
        z = (z ^ z >> 27) * 0x94D049BB133111EB;
        return z ^ z >> 31;
    }

    /// <summary>A number from 0 up to, but not including, 1.</summary>
    public float NextFloat() => (Next() >> 40) / (float)(1 << 24);

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    public int Range(int min, int maxExclusive) =>
        maxExclusive <= min ? min : (int)(min + (long)(Next() % (ulong)((long)maxExclusive - min)));
}

/// <summary>The game's global random numbers, seeded by the host.</summary>
public static class Rng
{
    private static RandomStream _rules;
    private static RandomStream _effects;

    /// <summary>A stream of its own for decoration, so that adding a spark never changes how a seed plays.</summary>
    public static ref RandomStream Effects => ref _effects;

    /// <summary>Can be saved and put back, around a draw from a seed of one's own.</summary>
    public static ulong State
    {
        get => _rules.State;
        set => _rules = new RandomStream(value);
    }

    public static float Value => _rules.NextFloat();

    public static Vector2 InsideUnitCircle => Maths.Direction(Range(0f, 360f)) * MathF.Sqrt(Value);

    public static void Seed(int seed) => State = (ulong)seed;

    public static int Range(int min, int maxExclusive) => _rules.Range(min, maxExclusive);

    public static float Range(float min, float max) => _rules.Range(min, max);

    /// <summary>A new independent generator, seeded from this one.</summary>
    public static Random Fork() => new(Range(0, int.MaxValue));

    internal static void Reset(int seed)
    {
        Seed(seed);
        _effects = new RandomStream(~(ulong)seed);
    }
}
