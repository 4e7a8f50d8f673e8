using Kelbrine.Economy;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>Gains that are already committed to the inventory, and how to hand them over. Texts come localised.</summary>
public class RewardClaimPopupData(
    string title,
    string? openChestButtonText,
    string confirmButtonText,
    IReadOnlyList<InventoryTransactionToken> rewardItemTokens,
    Action<int>? onClaim = null,
    Action? onConfirm = null,
    Action? onAppear = null,
    bool isSpecialUI = false,
    bool isSpecialTitle = false,
    bool isShowHud = false) : PopupData("RewardClaimPopup", showDarkinator: false)
{
    public string Title { get; } = title;

    public string? OpenChestButtonText { get; } = openChestButtonText;

    public string ConfirmButtonText { get; } = confirmButtonText;

    public IReadOnlyList<InventoryTransactionToken> RewardItemTokens { get; } = rewardItemTokens;

    /// <summary>Called with the step number on every tap that advances the claim.</summary>
    public Action<int>? OnClaim { get; } = onClaim;

    /// <summary>Called when the claim has finished, just before the popup closes.</summary>
    public Action? OnConfirm { get; } = onConfirm;

    public Action? OnAppear { get; } = onAppear;

    /// <summary>Gives the popup the look of the champions league.</summary>
    public bool IsSpecialUI { get; } = isSpecialUI;

    public bool IsSpecialTitle { get; } = isSpecialTitle;

    /// <summary>Brings the HUD on screen before the items fly.</summary>
    public bool IsShowHud { get; } = isShowHud;
}
