/*
 * Keeps one fixed record for each playable booster and derives its text keys, unlock type and
 * asset name. The extension methods reach the record through Info, so None or an undefined type
 * throws in each of them.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Economy;

namespace Kelbrine.Gameplay;

/// <summary>What a booster is called, what it costs and how it sounds.</summary>
/// <param name="TextStem">The middle part of its text keys.</param>
public sealed record BoosterInfo(
    BoosterType Type,
    ResourceType Resource,
    string TextStem,
    string BuyReason,
    ClientConfigType PriceKey,
    int DefaultPrice,
    uint UseSound)
{
    /// <summary>In the order of the buttons.</summary>
    public static readonly IReadOnlyList<BoosterInfo> All =
    [
        new(BoosterType.Hammer, ResourceType.BoosterHammer, "slingshot", EventIdConstants.BuyBoosterHammer,
            ClientConfigType.BoosterHammerCoinPrice, 1900, SoundEffects.PlaySfxBoosterSlingshotUse),
        new(BoosterType.Horizontal, ResourceType.BoosterHorizontal, "rc", EventIdConstants.BuyBoosterHorizontal,
            ClientConfigType.BoosterHorizontalCoinPrice, 3900, SoundEffects.PlaySfxBoosterRcCarUse),
        new(BoosterType.Vertical, ResourceType.BoosterVertical, "bowling", EventIdConstants.BuyBoosterVertical,
            ClientConfigType.BoosterVerticalCoinPrice, 3900, SoundEffects.PlaySfxBoosterBowlingBallUse),
        new(BoosterType.Shuffle, ResourceType.BoosterShuffle, "shuffle", EventIdConstants.BuyBoosterShuffle,
            ClientConfigType.BoosterShuffleCoinPrice, 1900, SoundEffects.PlaySfxBoosterShuffleCatUse),
    ];

    /// <summary>
    /// The stem, not the type's name, goes into the key: Hammer gives booster.slingshot.title.
    /// </summary>
    public string TitleKey => $"booster.{TextStem}.title";

    public string DescriptionKey => $"booster.{TextStem}.description";

    /// <summary>
    /// The purchase texts have a prefix of their own, so Horizontal gives booster-buy.rc.title.
    /// </summary>
    public string BuyTitleKey => $"booster-buy.{TextStem}.title";

    public string BuyDescriptionKey => $"booster-buy.{TextStem}.description";
}

/// <summary>What belongs to each type of booster elsewhere in the game.</summary>
public static class BoosterTypeExtensions
{
    /// <summary>
    /// The distance between the two numberings. It is taken from Hammer alone, so UnlockType must
    /// list its boosters in the order of BoosterType and without gaps.
    /// </summary>
    private const int FirstUnlockOffset = (int)UnlockType.BoosterHammer - (int)BoosterType.Hammer;

    public static BoosterInfo Info(this BoosterType boosterType) =>
        BoosterInfo.All.FirstOrDefault(info => info.Type == boosterType)
        ?? throw new ArgumentOutOfRangeException(nameof(boosterType), boosterType, null);

    /// <summary>
    /// Info is called for its check: a type without a record throws before the sum can yield some
    /// unrelated unlock.
    /// </summary>
    public static UnlockType ToUnlockType(this BoosterType boosterType) =>
        (UnlockType)((int)boosterType.Info().Type + FirstUnlockOffset);

    /// <summary>
    /// Hammer gives BoosterHammerPopupVisual. The enum member's name is part of the result, so
    /// renaming the member changes which asset is asked for.
    /// </summary>
    public static string ToPopupVisualAssetName(this BoosterType boosterType) => $"Booster{boosterType.Info().Type}PopupVisual";
}
