using Kelbrine.Economy;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;
using static Kelbrine.Meta.Ads.AdConfig;

namespace Kelbrine.Meta.Ads;

/// <summary>An ad for extra moves has paid and closed.</summary>
public sealed record AdConversionUpdated;

/// <summary>The panel under the out-of-moves popup that offers a few moves for watching an ad.</summary>
public sealed class AdConversionGameplayView : Sprite
{
    private const AdPlacement Placement = AdPlacement.OutOfMoves;

    private readonly AdManager _ads;
    private readonly MovesBadge _extraMovesImage = new(136);
    private readonly KBRText _description = Texts.Heading(width: 232, height: 104);

    public AdConversionGameplayView(AdManager ads, CancellationToken token)
        : base("ui/card", PopupFrame.Width - 24, 176)
    {
        _ads = ads;
        var watch = new WatchAdButton(ads, Placement, 296, token) { NoteOffset = new Vector2(-150, 100) };
        watch.Rewarded += ReceiveAdReward;
        watch.Refreshed += HandleViewState;
        Add(new Row(12) { _extraMovesImage, _description, watch });
        HandleViewState();
    }

    public void SetExtraMoves(int extraMoves)
    {
        _extraMovesImage.Count = extraMoves;
        _description.SetWithLocalization("battlePass.perks.extraMoves", extraMoves);
    }

    private void HandleViewState() => Active = _ads.IsEnabled(Placement);

    private void ReceiveAdReward()
    {
        _ads.SetLastRewardTime(Placement);
        AnalyticsManager.SendAction(EventIdConstants.RewardedAdsOoMDelta);
        HandleViewState();
        Broker.Publish(new AdConversionUpdated());
    }
}

/// <summary>Puts the ad's panel under the out-of-moves popup, and plays on when the ad has paid.</summary>
internal sealed class AdExtraMoves(AdManager ads) : IOutOfMovesFeature
{
    public Node CreatePanel(OutOfMovesPopup popup)
    {
        var panel = new AdConversionGameplayView(ads, popup.View.DisposeCancellationToken);
        panel.SetExtraMoves(popup.AdRewardAmount);
        Broker.Subscribe<AdConversionUpdated>(_ => popup.ActivateAdsExtraMoves()).AddTo(popup.View);
        return panel;
    }
}
