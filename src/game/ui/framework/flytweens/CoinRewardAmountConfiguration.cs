using Newtonsoft.Json.Linq;

namespace Kelbrine.UI;

/// <summary>How many coins fly for amounts between two bounds, both included.</summary>
public sealed record CoinTweenRangeValue(int MinValue, int MaxValue, int CoinValue)
{
    public override string ToString() => $"{MinValue} - {MaxValue}";
}

/// <summary>Turns an amount of coins into the number of coins that are seen to fly.</summary>
public sealed class CoinRewardAmountConfiguration(IReadOnlyList<CoinTweenRangeValue> rangeValues)
{
    public static CoinRewardAmountConfiguration LevelReward => field ??= Load("levelReward");

    public static CoinRewardAmountConfiguration Purchase => field ??= Load("purchase");

    /// <summary>The value of the first range that holds the amount, or 0.</summary>
    public int EvaluateValue(int input) =>
        rangeValues.FirstOrDefault(range => range.MinValue <= input && input <= range.MaxValue)?.CoinValue ?? 0;

    private static CoinRewardAmountConfiguration Load(string table) =>
        new(JObject.Parse(Content.ReadText("ui/flying-coins.json"))[table]!.ToObject<CoinTweenRangeValue[]>()!);
}
