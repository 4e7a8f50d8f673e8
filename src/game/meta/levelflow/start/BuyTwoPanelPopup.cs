/*
 * Sells one reward for one price in a popup framed in the level's colours. The view lays out the
 * goods, message and price button, and the popup fills them from its data and handles the taps. A
 * purchase checks the price, books both sides in the inventory, reports back and closes.
 */
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>The goods with their amount above, what they do below, and the price on the button.</summary>
public sealed class BuyTwoPanelPopupView : LevelPopupView
{
    public VisualSlot VisualRoot { get; } = new();
    public KBRText RewardAmountText { get; } = Texts.Gold(width: 200);
    public KBRText MessageText { get; } = Texts.Body(width: PopupFrame.ContentWidth - 48);
    public PriceButton BuyButton { get; } = Buttons.Price("popup.buy.btn").Named("BuyButton");
    public PopupCoins CoinDisplay { get; } = new();

    protected override Node Build()
    {
        Frame.With(
            new Node("Goods") { VisualRoot, Flourishes.Twinkles(320), RewardAmountText.At(168, -88) }.Sized(560, 304),
            Panels.Inset().With(MessageText),
            BuyButton);
        return Around(CoinDisplay);
    }
}

/// <summary>Sells boosters for coins, and leads to the shop when the coins are short.</summary>
public sealed class BuyTwoPanelPopup(InventoryManager inventory) : Popup<BuyTwoPanelPopupView, BuyTwoPanelPopupData>
{
    public override async Task Initialize(BuyTwoPanelPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        // The buttons are wired only after this load, so taps on them do nothing until the picture
        // is there.
        await view.VisualRoot.Load(Data.VisualPrefabName, DisposeToken);
        view.SetTitle(Data.Title);
        view.MessageText.SetWithLocalization(Data.Message);
        view.RewardAmountText.Text = $"x{Data.Reward.Value}";
        // The price is held as a negative change to the balance: -900 is shown as 900.
        view.BuyButton.SetPrice(-Data.Price.Value);
        view.CoinDisplay.SetSource(Data.ShowCoinHud, Data.ActionSource);
        if (!Data.ShowCoinHud)
        {
            view.KeepBelowLevelCounters();
        }

        view.CloseButton.Clicked += OnTapOutside;
        view.BuyButton.Clicked += OnBuyClicked;
    }

    /// <summary>
    /// Serves the close button too. A purchase closes without passing here, so it does not report a
    /// cancel.
    /// </summary>
    protected override void OnTapOutside()
    {
        Data.OnCancel?.Invoke();
        Close();
    }

    private void OnBuyClicked()
    {
        if (!inventory.IsValid(Data.Price))
        {
            // Returns without closing or cancelling, so the offer is not ended by a lack of coins.
            View.OpenShortcut(PopupShortcut.Shop, Data.ActionSource, PopupShowActions.HideAll);
            return;
        }

        AnalyticsManager.SendAction(Data.Reason);
        inventory.ProcessAtomic(Data.Price, Data.Reason);
        inventory.ProcessAtomic(Data.Reward, Data.Reason);
        Data.OnBuy?.Invoke();
        Close();
    }
}
