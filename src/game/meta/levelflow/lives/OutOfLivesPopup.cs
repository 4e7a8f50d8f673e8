/*
 * Offers a player without lives a refill for coins and, where the placement is enabled, one life
 * for an ad. The caller's data decides which counters are shown, what happens after a purchase or
 * a cancel, and how an ad reward is delivered.
 */
using Kelbrine.Economy;
using Kelbrine.Meta.Ads;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>Refills the lives for coins, or gives one for an ad. It stays open while lives come back by themselves.</summary>
public sealed class OutOfLivesPopup(LifeManager lives, IAdManager ads) : Popup<OutOfLivesPopupView, OutOfLivesPopupData>
{
    private const string RefillReason = EventIdConstants.BuyRefillLives;
    private const string AdReason = EventIdConstants.RewardedAdLives;
    private const AdConfig.AdPlacement Placement = AdConfig.AdPlacement.OutOfLives;

    public override async Task Initialize(OutOfLivesPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CoinDisplay.SetSource(Data.ShowCoinHud, Data.ActionSource);
        view.LifeDisplay.Active = Data.ShowLifeHud;
        // Skipped only when the menu's coin counter is used and no life counter is shown.
        if (Data.ShowLifeHud || !Data.ShowCoinHud)
        {
            view.KeepBelowLevelCounters();
        }

        view.SetTitle("popup.outoflives.title");
        // The refill price is held as a negative change, so its sign is turned for the button.
        view.AddHeartButton.SetPrice(-lives.GetRefillPrice().Value);
        view.AddHeartButton.Clicked += Refill;
        view.CloseButton.Clicked += OnTapOutside;
        AnalyticsManager.SendAction(EventIdConstants.OpenLivesPopup);

        if (ads.IsEnabled(Placement))
        {
            var watch = new WatchAdButton(ads, Placement, view.AddHeartButton.Size.X, DisposeToken)
            {
                IsWanted = () => !lives.IsLifeFull,
            };
            view.Options.Add(watch).Rewarded += () => DeliverAdReward().Forget();
        }
    }

    protected override void OnTapOutside()
    {
        Data.OnCancel?.Invoke();
        Close();
    }

    private void Refill()
    {
        // Lives can fill up while the popup is open. It then just closes, with no charge and no
        // OnBuy.
        if (lives.IsLifeFull)
        {
            Close();
        }
        else if (lives.FillLife(RefillReason))
        {
            AnalyticsManager.SendAction(RefillReason);
            Close();
            Data.OnBuy?.Invoke();
        }
        else
        {
            View.OpenShortcut(PopupShortcut.Shop, Data.ActionSource, PopupShowActions.HideAll);
        }
    }

    private async Task DeliverAdReward()
    {
        // After a failed level the life is added here, by the flying heart. For other sources this
        // method adds none: it closes first and then publishes the message.
        if (Data.ActionSource == OutOfLivesPopupData.FailLevelSource)
        {
            await View.PlayLifeRewardAnimation(() => lives.AddOneLife(AdReason));
            Close();
        }
        else
        {
            Close();
            Broker.Publish(new RewardedAdLifeRewarded());
        }
    }
}
