using Kelbrine.Config;
using Kelbrine.Foundation;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Ladders.Offer;

/// <summary>One step of the ladder: its rewards, and for a paid step its product and package id.</summary>
public sealed class OfferLadderItemData
{
    [JsonProperty("skuApple")]
    private string _skuApple = "";

    [JsonProperty("skuAndroid")]
    private string _skuAndroid = "";

    [JsonProperty("offerId")]
    private int _offerId;

    public OfferLadderItemData()
    {
    }

    public OfferLadderItemData(int offerId, string sku, List<ResourceData> rewards) =>
        (_offerId, _skuAndroid, _skuApple, CompleteRewards) = (offerId, sku, sku, rewards);

    /// <summary>In the order in which the step shows them.</summary>
    [JsonProperty("completeRewards")]
    public List<ResourceData> CompleteRewards { get; private set; } = [];

    /// <summary>A free step has no product.</summary>
    public bool Free => string.IsNullOrEmpty(_skuAndroid);

    public string SKU => _skuAndroid;

    /// <summary>The product of the other mobile store, which this build does not sell through.</summary>
    public string AppleSKU => _skuApple;

    /// <summary>The id of the step's payment package, unique among all the game's packages.</summary>
    public int OfferId => _offerId;
}

/// <summary>A named list of steps.</summary>
public sealed class OfferLadderEventConfiguration
{
    public string EventId { get; init; } = "";

    public List<OfferLadderItemData> OfferLadderItems { get; init; } = [];
}

/// <summary>Every ladder that can run, which of them the next one uses, and how long a ladder and its pause last.</summary>
public sealed class OfferLadderCollection
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("OfferLadderManager");

    [JsonProperty("durationSeconds")]
    private int _durationSeconds;

    [JsonProperty("cooldownSeconds")]
    private int _cooldownSeconds;

    private TimeSpan? _duration;
    private TimeSpan? _cooldown;
    private Dictionary<string, List<OfferLadderItemData>>? _configDictionary;

    public OfferLadderCollection()
    {
    }

    public OfferLadderCollection(int durationSeconds, int cooldownSeconds, List<OfferLadderEventConfiguration> configs) =>
        (_durationSeconds, _cooldownSeconds, Configs) = (durationSeconds, cooldownSeconds, configs);

    /// <summary>The configuration that every new ladder uses.</summary>
    public string NextEventId { get; init; } = "default";

    public List<OfferLadderEventConfiguration> Configs { get; init; } = [];

    public TimeSpan Duration => _duration ??= TimeSpan.FromSeconds(_durationSeconds);

    public TimeSpan Cooldown => _cooldown ??= TimeSpan.FromSeconds(_cooldownSeconds);

    /// <exception cref="ArgumentException">Two configurations share an id.</exception>
    public IReadOnlyDictionary<string, List<OfferLadderItemData>> ConfigDictionary =>
        _configDictionary ??= Configs.ToDictionary(config => config.EventId, config => config.OfferLadderItems);

    /// <exception cref="KeyNotFoundException">No configuration has that id.</exception>
    public List<OfferLadderItemData> GetItems(string key) => ConfigDictionary[key];

    /// <exception cref="InvalidOperationException">No configuration is named by <see cref="NextEventId"/>.</exception>
    public OfferLadderEventConfiguration GetCurrentConfig() => Configs.First(config => config.EventId == NextEventId);

    /// <summary>Logs what an editor of the data would be told.</summary>
    public void Validate()
    {
        if (!Configs.Exists(config => config.EventId == NextEventId))
        {
            Logger.Error("Default config not found on OfferLadder collection.");
        }
    }

    /// <summary>
    /// Leaves out the steps that cannot be taken: those without rewards, and paid steps whose product the game does not sell.
    /// </summary>
    internal void DropUnusableSteps(Func<string, bool> isKnownProduct)
    {
        foreach (var config in Configs)
        {
            var dropped = config.OfferLadderItems.RemoveAll(
                step => step.CompleteRewards is not { Count: > 0 } || step.CompleteRewards.Contains(null!)
                    || (!step.Free && !isKnownProduct(step.SKU)));
            if (dropped > 0)
            {
                Logger.Warn($"{dropped} step(s) of the offer ladder \"{config.EventId}\" have no rewards or an unknown product.");
            }
        }
    }
}

/// <summary>The current paid step has been bought; the ladder moves on right after this.</summary>
public readonly record struct OfferLadderPurchaseSuccess;

/// <summary>The popup has seen the last step of the ladder taken.</summary>
public readonly record struct OfferLadderFinished;

/// <summary>A step's info button asks for the contents of its chest.</summary>
/// <param name="WorldPosition">Where the step stands.</param>
/// <param name="Rewards">The step's rewards, in the order of its slots.</param>
/// <param name="SlotTransforms">The slots that show a reward, in the same order.</param>
/// <param name="RewardsParent">What holds the slots.</param>
public sealed record OfferLadderShowTooltip(
    Vector2 WorldPosition, List<ResourceData> Rewards, List<Node> SlotTransforms, Node RewardsParent);
