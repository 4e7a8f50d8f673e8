using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>One committed gain that is shown as a chest. Texts come localised.</summary>
public sealed class FakeChestRewardClaimPopupData(
    string title,
    string openChestButtonText,
    string confirmButtonText,
    InventoryTransactionToken chestRewardToken,
    IReadOnlyList<ResourceData> rewardItems,
    Action? onConfirm = null,
    bool isSpecialUI = false,
    bool isSpecialTitle = false,
    bool isShowHud = false)
    : RewardClaimPopupData(
        title, openChestButtonText, confirmButtonText, [chestRewardToken], null, onConfirm, null,
        isSpecialUI, isSpecialTitle, isShowHud)
{
    public InventoryTransactionToken ChestRewardToken => RewardItemTokens[0];

    /// <summary>What the opened chest shows. The inventory gains the token, whatever stands here.</summary>
    public IReadOnlyList<ResourceData> RewardItems { get; } = rewardItems;
}

/// <summary>A booster that has just been unlocked. The three texts are keys.</summary>
public sealed class BoosterClaimPopupData(
    string title, string boosterName, string message, int rewardedBoosterIndex, Action? onClaim = null)
    : PopupData("BoosterClaimPopup")
{
    public string Title { get; } = title;
    public string BoosterName { get; } = boosterName;
    public string Message { get; } = message;

    /// <summary>0 for the hammer, 1 horizontal, 2 vertical, 3 shuffle.</summary>
    public int RewardedBoosterIndex { get; } = rewardedBoosterIndex;

    public int RewardedBoosterCount { get; } = 3;
    public Action? OnClaim { get; } = onClaim;
}
