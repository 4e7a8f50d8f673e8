/*
 * Gates rewarded ads by payment history, level, configuration and cooldown, and hands the showing
 * to an ad provider. Initialize creates the provider only for a player who is not a recent payer
 * and when the configuration names the mediation at hand; otherwise the manager is disabled. The
 * provider's callbacks are passed on as this class's events. A caller asks IsEnabled for whether
 * to offer an ad, IsRewardedAdAvailable for whether one can be shown now, and must call
 * SetLastRewardTime itself after a reward, since showing an ad starts no cooldown.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Account;
using Kelbrine.Meta.Shop;
using Kelbrine.Services;
using static Kelbrine.Meta.Ads.AdConfig;

namespace Kelbrine.Meta.Ads;

/// <summary>Decides who is offered a rewarded ad and when, shows it, and passes on how it ended.</summary>
public sealed class AdManager(
    IConfigurationManager configuration,
    ConsentManager consent,
    PaymentManager payments,
    IDateTimeProvider clock,
    LevelSceneManager levels,
    IAdMediation mediation) : Manager, IAdManager
{
    private const int SecondsPerDay = 86_400;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<AdManager>();

    /// <summary>
    /// Null until InitSdk succeeds and again after Dispose. Calls go through ?. so that they do
    /// nothing, or answer false, without a provider.
    /// </summary>
    private IAdProvider? _provider;

    public event Action? OnRewardedAdAvailable;

    public event Action? OnRewardedAdUnavailable;

    public event Action? OnRewardedAdRewardReceived;

    public event Action? OnRewardedAdClosed;

    public event Action? OnRewardedAdFailedToDisplay;

    public override bool IsCore => false;

    /// <summary>
    /// Cooldowns are both stored and compared in this clock, while payment days use the injected
    /// one. Mixing the two would skew the cooldown if they differ.
    /// </summary>
    private static long DeviceSeconds => Host.Clock.UtcNow.DateTimeToSeconds();

    private AdConfig Config => configuration.Get<AdConfig>(Scope.Ad);

    /// <summary>
    /// The limit itself still counts: with 360 days, a player is a payer on day 360 and no longer
    /// on day 361.
    /// </summary>
    private bool IsPayer => payments.IsUserPayer() && DaysSinceLastPayment <= Config.PaymentDaysCooldown;

    /// <summary>
    /// Whole days, rounded down: 172,799 seconds after a payment is still 1.
    /// </summary>
    private int DaysSinceLastPayment => (int)(clock.UtcNow.DateTimeToSeconds() - payments.GetLastPaymentTime()) / SecondsPerDay;

    /// <summary>
    /// Payment and level are read afresh at each call, so a purchase made during play ends the
    /// offers. An unlock level of 64 lets in level 64 but not 63.
    /// </summary>
    public bool IsEnabled(AdPlacement placement) =>
        IsReady() && !IsPayer && levels.GetActiveLevel() >= Config.GetAdsPlacementConfig(placement).UnlocksAtLevel;

    public bool IsRewardedAdAvailable(AdPlacement placement) =>
        _provider?.IsRewardedAdAvailable() == true && !IsCoolingDown(placement);

    public bool ShowRewardedAd(AdPlacement placement)
    {
        // Named before the cooldown is checked, so an unknown placement throws in either case.
        var name = placement switch
        {
            AdPlacement.OutOfLives => "outOfLives",
            AdPlacement.OutOfMoves => "outOfMoves",
            _ => throw new ArgumentOutOfRangeException(nameof(placement), placement, null),
        };
        return !IsCoolingDown(placement) && _provider?.ShowRewardedAd(name) == true;
    }

    /// <summary>Starts the placement's cooldown.</summary>
    public void SetLastRewardTime(AdPlacement placement)
    {
        Preferences.SetInt(RewardTimeKey(placement), (int)DeviceSeconds);
        Preferences.Save();
    }

    /// <summary>In Unix seconds; 0 if there has been no reward.</summary>
    public int GetLastRewardTime(AdPlacement placement) => Preferences.GetInt(RewardTimeKey(placement));

    public void SendRewardedAdEvent(string status) => _provider?.SendRewardedAdEvent(status);

    public void LoadRewardedAd() => _provider?.LoadRewardedAd();

    public void ShowMediationDebugger() => _provider?.ShowDebugger();

    public override void Dispose()
    {
        base.Dispose();
        _provider?.Dispose();
        _provider = null;
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [configuration, payments, consent, levels];

    protected override Task Initialize(CancellationToken cancellation)
    {
        // The payer check comes first, so no provider is set up for someone who would be shown no
        // ads.
        if (IsPayer)
        {
            Logger.Debug("Player is payer. Disable ads");
        }
        else if (string.IsNullOrEmpty(Config.Mediation))
        {
            Logger.Debug("Disabled by remote config");
        }
        else if (InitSdk(Config.Mediation))
        {
            Logger.Debug($"Enabled by remote config, ad sdk: {Config.Mediation}");
            SetReady();
            return Task.CompletedTask;
        }

        // The three refusals meet here: a payer, no mediation configured, or one that InitSdk
        // rejects.
        SetState(ManagerState.Disabled);
        return Task.CompletedTask;
    }

    protected override void OnApplicationPause(ApplicationPause message)
    {
        base.OnApplicationPause(message);
        _provider?.OnAppPause(message.IsPaused);
    }

    /// <summary>
    /// The enum member's name is part of the stored key, as in "last_rewarded_offer_OutOfMoves".
    /// Renaming a member would lose its running cooldown.
    /// </summary>
    private static string RewardTimeKey(AdPlacement placement) => $"last_rewarded_offer_{placement}";

    private bool IsCoolingDown(AdPlacement placement)
    {
        var cameByCampaign = Preferences.GetInt(PlatformManager.CpiCampaignKey) == 1;
        // Players marked with the campaign key have no waiting time; for others the configured
        // minutes become seconds.
        var cooldown = cameByCampaign ? 0 : Config.GetAdsPlacementConfig(placement).MinutesCooldown * 60;
        // The last second still counts as cooling down. With 60 minutes and a reward at 1,000,000,
        // ads return at 1,003,601. With no reward stored the sum is just the cooldown, long past.
        return DeviceSeconds <= GetLastRewardTime(placement) + cooldown;
    }

    private bool InitSdk(string identifier)
    {
        // The configuration must name the injected mediation exactly, including upper and lower
        // case.
        if (identifier != mediation.Identifier)
        {
            Logger.Error($"Invalid ad sdk defined: {identifier}");
            return false;
        }

        Logger.Debug($"Chose the mediation sdk {identifier}");
        // The lambdas read each event when the callback fires, so listeners who subscribe after
        // this point are reached too.
        _provider = new MediationAdProvider(mediation, consent)
        {
            OnRewardedAdRewardReceived = () => OnRewardedAdRewardReceived?.Invoke(),
            OnRewardedAdFailedToDisplay = () => OnRewardedAdFailedToDisplay?.Invoke(),
            OnRewardedAdAvailable = () => OnRewardedAdAvailable?.Invoke(),
            OnRewardedAdUnavailable = () => OnRewardedAdUnavailable?.Invoke(),
            OnRewardedAdClosed = () => OnRewardedAdClosed?.Invoke(),
        };
        // Called after the callbacks are in place, so that none raised during start-up is missed.
        _provider.Init();
        return true;
    }
}
