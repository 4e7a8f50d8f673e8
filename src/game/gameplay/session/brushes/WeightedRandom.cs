/*
 * Picks one entry from a list with a chance proportional to its weight. GetRandom has SumWeights
 * check and total the weights, draws a number up to that total, and walks the running sum until it
 * reaches the number.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>A choice and its relative weight.</summary>
public sealed record WeightedItem<T>(T Item, float Weight = 1);

/// <summary>Draws from a weighted list.</summary>
public static class WeightedRandom
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger(nameof(WeightedRandom));

    /// <summary>A lone choice is returned whatever it weighs; among several, one of no weight is never drawn.</summary>
    public static T GetRandom<T>(IReadOnlyList<WeightedItem<T>> items)
    {
        // Summing comes before the lone-choice shortcut, so an empty list or a negative weight
        // throws even there.
        var total = SumWeights(items);
        if (items.Count == 1)
        {
            return items[0].Item;
        }

        var drawn = Rng.Range(0f, total);
        var sum = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            sum += items[i].Weight;
            // With weights 0, 2 and 3, a draw of 0 passes over the first and takes the second, as
            // does 2; 2.5 takes the third. If all of several weights are 0, nothing matches and
            // the method throws.
            if (items[i].Weight > 0 && drawn <= sum)
            {
                return items[i].Item;
            }
        }

        var weights = string.Concat(items.Select(item => $"{item.Weight};"));
        Logger.Error($"Failed random - Count={items.Count}, Sum={total}, Rand={drawn}, Weights={weights}");
        throw new InvalidOperationException("Could not get random item from weighted item collection.");
    }

    private static float SumWeights<T>(IReadOnlyList<WeightedItem<T>> items)
    {
        if (items.Count == 0)
        {
            throw new ArgumentException("Could not get random item from weighted item collection. Collection is empty.");
        }

        var total = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            // Zero passes; a negative weight or NaN fails the pattern and throws.
            total += items[i].Weight is >= 0 and var weight
                ? weight
                : throw new ArgumentOutOfRangeException(
                    nameof(items), $"Invalid weight at index {i} - {items[i].Weight} is less than or equal to 0.");
        }

        return total;
    }
}
