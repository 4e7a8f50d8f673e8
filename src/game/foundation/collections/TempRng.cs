/*
 * Draws from one shared generator with a fixed seed, for repeatable sequences.
 */
namespace Kelbrine.Foundation;

internal static class TempRng
{
    private static readonly Random Source = new(1);

    public static float Value => Source.NextSingle();

    public static int Range(int min, int max) => Source.Next(min, max);
}
