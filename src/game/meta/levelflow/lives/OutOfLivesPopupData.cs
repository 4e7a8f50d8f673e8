using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>Who asks for more lives, and which counters go with the popup.</summary>
public sealed class OutOfLivesPopupData(
    string actionSource, bool showCoinHud, bool showLifeHud, Action? onBuy = null, Action? onCancel = null)
    : PopupData("OutOfLivesPopup")
{
    public const string PreLevelSource = "PreLevelOutOfLivesPopup";
    public const string FailLevelSource = "FailLevelOutOfLivesPopup";

    public string ActionSource { get; } = actionSource;

    /// <summary>Whether the menu's coin counter is lifted over the popup, instead of the popup showing its own.</summary>
    public bool ShowCoinHud { get; } = showCoinHud;

    /// <summary>Whether the popup shows a life counter of its own.</summary>
    public bool ShowLifeHud { get; } = showLifeHud;

    public Action? OnBuy { get; } = onBuy;
    public Action? OnCancel { get; } = onCancel;
}
