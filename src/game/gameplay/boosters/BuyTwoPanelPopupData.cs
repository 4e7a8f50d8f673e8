using Kelbrine.Config;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>Boosters for coins. The title and the message are text keys.</summary>
public sealed class BuyTwoPanelPopupData(
    string title,
    string message,
    string? visualPrefabName,
    ResourceData price,
    ResourceData reward,
    string actionSource,
    bool showCoinHud,
    string reason,
    Action? onBuy = null,
    Action? onCancel = null) : PopupData("BuyTwoPanelPopup")
{
    public string Title { get; } = title;
    public string Message { get; } = message;

    /// <summary>One of <c>LevelFlowVisuals</c>.</summary>
    public string? VisualPrefabName { get; } = visualPrefabName;

    /// <summary>A spend, so its amount is negative.</summary>
    public ResourceData Price { get; } = price;

    public ResourceData Reward { get; } = reward;
    public string ActionSource { get; } = actionSource;

    /// <summary>Whether the menu's coin counter is lifted over the popup, instead of the popup showing its own.</summary>
    public bool ShowCoinHud { get; } = showCoinHud;

    /// <summary>Names the purchase to the inventory and to analytics.</summary>
    public string Reason { get; } = reason;

    public Action? OnBuy { get; } = onBuy;
    public Action? OnCancel { get; } = onCancel;
}
