/*
 * Defines what a source of rewarded ads must offer and the part that its implementations inherit.
 * The owner sets the callbacks and calls Init before it asks for ads; a derived provider reports
 * back by invoking those callbacks. Init and Dispose bracket the life of one cancellation source,
 * which DoAfter uses to tie its waits to the provider.
 */
using Kelbrine.Economy;

namespace Kelbrine.Meta.Ads;

/// <summary>One source of rewarded ads.</summary>
public interface IAdProvider : IDisposable
{
    Action? OnRewardedAdRewardReceived { get; set; }
    Action? OnRewardedAdFailedToDisplay { get; set; }
    Action? OnRewardedAdClosed { get; set; }
    Action? OnRewardedAdAvailable { get; set; }
    Action? OnRewardedAdUnavailable { get; set; }

    void LoadRewardedAd();

    /// <summary>True when the ad is being shown.</summary>
    bool ShowRewardedAd(string placementName);

    bool IsRewardedAdAvailable();

    void OnAppPause(bool isPaused);

    void Init();

    void ShowDebugger();

    void SendRewardedAdEvent(string status);
}

/// <summary>What all providers share: the callbacks, the analytics and delays that end with the provider.</summary>
public abstract class AdProviderBase : IAdProvider
{
    private CancellationTokenSource? _disposeSource;

    public Action? OnRewardedAdRewardReceived { get; set; }
    public Action? OnRewardedAdFailedToDisplay { get; set; }
    public Action? OnRewardedAdClosed { get; set; }
    public Action? OnRewardedAdAvailable { get; set; }
    public Action? OnRewardedAdUnavailable { get; set; }

    public abstract void LoadRewardedAd();

    public abstract bool ShowRewardedAd(string placementName);

    public abstract bool IsRewardedAdAvailable();

    public abstract void OnAppPause(bool isPaused);

    /// <summary>
    /// Until this has run there is no cancellation source, and DoAfter drops its action; an
    /// override must call it before it starts any delay.
    /// </summary>
    public virtual void Init() => _disposeSource = new CancellationTokenSource();

    public virtual void Dispose()
    {
        // Cancelling comes before disposing, because a disposed source can no longer be cancelled.
        // The null then makes later DoAfter calls do nothing and a second Dispose harmless.
        _disposeSource?.Cancel();
        _disposeSource?.Dispose();
        _disposeSource = null;
    }

    public abstract void ShowDebugger();

    public void SendRewardedAdEvent(string status) => AnalyticsManager.SendAction(
        EventIdConstants.RewardedAds,
        new Dictionary<string, string> { ["status"] = status, ["adMediation"] = GetMediatorName() });

    protected abstract string GetMediatorName();

    protected async Task DoAfter(float seconds, Action action)
    {
        if (_disposeSource is not null)
        {
            await Wait.Seconds(seconds, _disposeSource.Token);
            action();
        }
    }
}
