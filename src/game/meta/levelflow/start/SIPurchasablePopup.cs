using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>A popup with the three boosters that can be taken into a level, and the streak that adds to them.</summary>
public abstract class SIPurchasableView : LevelPopupView
{
    protected SIPurchasableView()
    {
        SIPurchasables = [.. PreLevelBooster.All.Select(booster => new SIToogleButton(booster.Kind))];
        BoostersContainer = new Row(32) { Name = nameof(BoostersContainer) }.With([.. SIPurchasables]);
    }

    public IReadOnlyList<SIToogleButton> SIPurchasables { get; }

    public Node BoostersContainer { get; }

    public ConsecutiveWinStrip ConsecutiveWins { get; } = new();

    protected Node BuildBoosters(KBRText heading) => new Column(16) { heading, BoostersContainer, Panels.Gap(0) };
}

/// <summary>How one of the boosters that start on the board is named, shown and sold.</summary>
public sealed record PreLevelBooster(
    ResourceType Kind, string Visual, string TextStem, string BuyReason, ClientConfigType PriceKey, int DefaultPrice)
{
    public static IReadOnlyList<PreLevelBooster> All { get; } =
    [
        new(ResourceType.PreLevelLineBreaker, LevelFlowVisuals.LineBreaker, "booster-buy.rocket",
            EventIdConstants.BuyPreLevelLineBreaker, ClientConfigType.PreLevelLineBreakerCoinPrice, -900),
        new(ResourceType.PreLevelBomb, LevelFlowVisuals.Bomb, "booster-buy.dynamite",
            EventIdConstants.BuyPreLevelBomb, ClientConfigType.PreLevelBombCoinPrice, -1500),
        new(ResourceType.PreLevelColorBomb, LevelFlowVisuals.ColorBomb, "booster-buy.color-twister",
            EventIdConstants.BuyPreLevelColorBomb, ClientConfigType.PreLevelColorBombCoinPrice, -1900),
    ];
}

/// <summary>Keeps the player's choice of boosters, sells the missing ones, and hands the choice to the level.</summary>
public abstract class SIPurchasablePopup<TView, TData> : Popup<TView, TData>
    where TView : SIPurchasableView
    where TData : SIPurchasableData
{
    private const int DefaultBuyAmount = 3;

    // Every note of the popup, the one that says no level is ready yet too, starts a little above what was tapped, so
    // that the finger still on it does not hide the text.
    private static readonly Vector2 NoteOffset = new(0, 100);

    public required InventoryManager Inventory { protected get; init; }
    public required IConfigurationManager Configuration { protected get; init; }
    public required LevelExchangeManager LevelExchange { protected get; init; }
    public required TextTweenManager TextTweens { protected get; init; }
    public required UnlockManager Unlocks { protected get; init; }
    public required UnlimitedResourceManager Unlimited { protected get; init; }

    /// <summary>A kind that is absent is not selected.</summary>
    public Dictionary<ResourceType, bool> BoosterSelections { get; } = [];

    /// <summary>Inside a level there is no menu whose coin counter could be lifted.</summary>
    protected virtual bool ShowsOwnCoins => false;

    private int UnlockLevel => Configuration.ClientConfig.GetValue(ClientConfigType.PreLevelBoostersLevelRequirement, 1);

    public override async Task Initialize(TView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        DisposeToken.Register(Broker.Subscribe<UnlimitedResourceChangeEvent>(OnUnlimitedResourceChange).Dispose);
        foreach (var toggle in view.SIPurchasables)
        {
            toggle.Button.Clicked += () => OnBoosterButtonClicked(toggle);
            toggle.LockedButton.Clicked += () =>
                ShowNote(Localizer.Localize("purchase.special.item.locked", UnlockLevel), toggle.LockedButton);
            UpdateClickState(toggle, false);
        }
    }

    /// <summary>Spends the life and the chosen boosters.</summary>
    protected void UpdateLevelExchangeManager() => LevelExchange.PrepareInputData(BoosterSelections);

    /// <summary>Hides this popup behind another until that one closes.</summary>
    protected void Overlay(PopupData data) => PopupManager.Open(data, PopupShowActions.HideAll, DisposeToken).Forget();

    protected void ShowNote(string text, Node root) => TextTweens.ShowText(text, root, NoteOffset).Forget();

    private void OnBoosterButtonClicked(SIToogleButton toggle)
    {
        UpdateClickState(toggle, !BoosterSelections.GetValueOrDefault(toggle.ResourceType));
        if (toggle.MyState == SIToogleButton.ViewState.Unlimited)
        {
            string name = Localizer.Localize(toggle.ResourceType.ToResourceString());
            ShowNote(Localizer.Localize("purchase.special.item.unlimitedState", name), View.BoostersContainer);
            return;
        }

        AudioManager.PlayFx(toggle.MyState == SIToogleButton.ViewState.Pressed
            ? SoundEffects.PlaySfxUIBtnBoosterToogleOn
            : SoundEffects.PlaySfxUIBtnBoosterToogleOff);
    }

    private void OnUnlimitedResourceChange(UnlimitedResourceChangeEvent change)
    {
        foreach (var toggle in View.SIPurchasables.Where(toggle => toggle.ResourceType.AsUnlimitedCounterPart() == change.Type))
        {
            UpdateClickState(toggle, false);
        }
    }

    private void UpdateClickState(SIToogleButton toggle, bool isWanted)
    {
        var kind = toggle.ResourceType;
        var owned = Inventory.GetValue(kind);
        if (!Unlocks.IsUnlocked(kind.ToUnlockEnum()))
        {
            toggle.UpdateViewAsLocked(UnlockLevel);
        }
        else if (Unlimited.HasUnlimitedResource(kind.AsUnlimitedCounterPart()))
        {
            toggle.UpdateViewAsUnlimited(Unlimited.GetUnlimitedResourceDurationInSeconds(kind.AsUnlimitedCounterPart()));
        }
        else if (isWanted && owned != 0)
        {
            Select(toggle);
        }
        else
        {
            BoosterSelections[kind] = false;
            toggle.UpdateViewAsUnpressed(owned);
            if (isWanted)
            {
                OpenBuyPopUp(toggle);
            }
        }
    }

    private void Select(SIToogleButton toggle)
    {
        BoosterSelections[toggle.ResourceType] = true;
        toggle.UpdateViewAsPressed();
    }

    private void OpenBuyPopUp(SIToogleButton toggle)
    {
        var booster = PreLevelBooster.All.First(booster => booster.Kind == toggle.ResourceType);
        var config = Configuration.ClientConfig;
        Overlay(new BuyTwoPanelPopupData(
            $"{booster.TextStem}.title",
            $"{booster.TextStem}.description",
            booster.Visual,
            new ResourceData(ResourceType.Coin, config.GetValue(booster.PriceKey, booster.DefaultPrice)),
            new ResourceData(booster.Kind, config.GetValue(ClientConfigType.BoosterBuyAmount, DefaultBuyAmount)),
            booster.Kind.ToResourceString(),
            showCoinHud: !ShowsOwnCoins,
            booster.BuyReason,
            onBuy: () => Select(toggle)));
    }
}
