namespace Kelbrine.Backend;

/// <summary>Numbers that follow from a seed and a few keys, the same on every machine and in every run.</summary>
internal static class Seeds
{
    public static ulong Hash(long seed, long a, long b = 0, long c = 0)
    {
        var value = Mix((ulong)seed ^ 0x9E3779B97F4A7C15UL);
        value = Mix(value ^ (ulong)a);
        value = Mix(value ^ (ulong)b);
        return Mix(value ^ (ulong)c);
    }

    public static long Derive(long seed, long a, long b = 0, long c = 0) => (long)Hash(seed, a, b, c);

    /// <summary>A number in [0, 1).</summary>
    public static double Unit(long seed, long a, long b = 0, long c = 0) => (Hash(seed, a, b, c) >> 11) * (1.0 / (1UL << 53));

    public static int Below(int bound, long seed, long a, long b = 0, long c = 0) =>
        (int)(Hash(seed, a, b, c) % (ulong)Math.Max(1, bound));

    /// <summary>A stable number for a text, such as an account id, to mix into a seed.</summary>
    public static long Of(string text)
    {
        var value = 0xCBF29CE484222325UL;
        foreach (var character in text)
        {
            value = (value ^ character) * 0x100000001B3UL;
        }

        return (long)Mix(value);
    }

    public static T Pick<T>(IReadOnlyList<T> items, long seed, long a, long b = 0, long c = 0) =>
        items[Below(items.Count, seed, a, b, c)];

    private static ulong Mix(ulong value)
    {
        value = (value ^ (value >> 30)) * 0xBF58476D1CE4E5B9UL;
        value = (value ^ (value >> 27)) * 0x94D049BB133111EBUL;
        return value ^ (value >> 31);
    }
}
