using static Kelbrine.Meta.Ads.AdConfig;

namespace Kelbrine.Meta.Ads;

/// <summary>Shows the ads that a player can watch for a reward.</summary>
public interface IAdManager
{
    event Action? OnRewardedAdAvailable;
    event Action? OnRewardedAdUnavailable;
    event Action? OnRewardedAdRewardReceived;
    event Action? OnRewardedAdClosed;
    event Action? OnRewardedAdFailedToDisplay;

    /// <summary>Whether this player is offered ads at the placement at all.</summary>
    bool IsEnabled(AdPlacement placement);

    bool IsRewardedAdAvailable(AdPlacement placement);

    /// <summary>False when there was no ad to start, or the placement is still cooling down.</summary>
    bool ShowRewardedAd(AdPlacement placement);

    void SendRewardedAdEvent(string status);
}
