using Kelbrine.UI;
using static Kelbrine.Meta.Ads.AdConfig;

namespace Kelbrine.Meta.Ads;

/// <summary>Starts an ad, and reports once that it has both paid and closed. Without an ad it is grey, and says so.</summary>
public sealed class WatchAdButton : TextButton
{
    private readonly IAdManager _ads;
    private readonly AdPlacement _placement;
    private bool _adClosed;
    private bool _adRewardReceived;

    /// <param name="ads">Listened to until the token is cancelled.</param>
    /// <param name="placement">Where the ad is offered.</param>
    /// <param name="width">Of the button.</param>
    /// <param name="token">That of the popup.</param>
    public WatchAdButton(IAdManager ads, AdPlacement placement, float width, CancellationToken token)
        : base("rewardedAd.watch", KitColor.Blue, width)
    {
        (_ads, _placement, Name) = (ads, placement, nameof(WatchAdButton));
        WithIcon("icons/video").Clicked += Watch;
        ads.OnRewardedAdAvailable += Refresh;
        ads.OnRewardedAdUnavailable += Refresh;
        ads.OnRewardedAdRewardReceived += OnRewardReceived;
        ads.OnRewardedAdClosed += OnClosed;
        ads.OnRewardedAdFailedToDisplay += OnFailedToDisplay;
        token.Register(() =>
        {
            ads.OnRewardedAdAvailable -= Refresh;
            ads.OnRewardedAdUnavailable -= Refresh;
            ads.OnRewardedAdRewardReceived -= OnRewardReceived;
            ads.OnRewardedAdClosed -= OnClosed;
            ads.OnRewardedAdFailedToDisplay -= OnFailedToDisplay;
        });
        Refresh();
    }

    public event Action? Rewarded;

    /// <summary>The button has looked again at whether there is an ad.</summary>
    public event Action? Refreshed;

    /// <summary>Asked at each press, for a reward that may no longer be needed.</summary>
    public Func<bool>? IsWanted { get; init; }

    /// <summary>Where it says that there is no ad, from its middle.</summary>
    public Vector2 NoteOffset { get; init; } = new(0, 100);

    private void Watch()
    {
        if (IsWanted?.Invoke() == false)
        {
            return;
        }

        _adClosed = _adRewardReceived = false;
        if (!_ads.ShowRewardedAd(_placement))
        {
            _ads.SendRewardedAdEvent("button-unresponsive");
            ShowNote(Localizer.Localize("rewardedAd.error.noAds"));
        }
    }

    private void Refresh()
    {
        Color = _ads.IsRewardedAdAvailable(_placement) ? KitColor.Blue : KitColor.Grey;
        Refreshed?.Invoke();
    }

    private void OnFailedToDisplay()
    {
        Refresh();
        ShowNote(Localizer.Localize("rewardedAd.error.noShow"));
    }

    private void OnRewardReceived()
    {
        _adRewardReceived = true;
        DeliverIfDue();
    }

    private void OnClosed()
    {
        _adClosed = true;
        DeliverIfDue();
    }

    private void DeliverIfDue()
    {
        if (_adClosed && _adRewardReceived)
        {
            _adClosed = _adRewardReceived = false;
            Rewarded?.Invoke();
            Refresh();
        }
    }

    private void ShowNote(string text) => this.Service<TextTweenManager>().ShowText(text, this, NoteOffset).Forget();
}
