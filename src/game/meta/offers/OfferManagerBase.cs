/*
 * Gives offer managers their common start, refresh and validity checks, while a subclass supplies
 * LoadData, Start and UpdateOffers. Initialize either disables the manager by its feature flag or
 * loads, starts and declares it ready, and then listens for changes of its configuration scope.
 * RefreshTask fetches that scope and reaches UpdateOffers as well, so a subclass must bear
 * repeated updates. IsSellable and IsEligible are filters for a subclass to apply before it makes
 * an offer.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Shop;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Offers;

/// <summary>What both kinds of offers are made with.</summary>
public sealed record OfferServices(
    IConfigurationManager Configuration,
    IFeatureFlagsManager FeatureFlags,
    IDataManager Data,
    EligibilityManager Eligibility,
    RemoteAssetManager RemoteAssets,
    PaymentSKUCollection Skus);

/// <summary>Makes offers from the definitions that a configuration scope serves, and skips those that are broken.</summary>
public abstract class OfferManagerBase<TConfigs>(OfferServices services, Scope scope, FeatureFlag flag) : Manager
    where TConfigs : class
{
    public override bool IsCore => false;

    public TConfigs Configs => services.Configuration.Get<TConfigs>(scope);

    /// <summary>
    /// Made on first use and named after the concrete manager, so that log lines tell the
    /// subclasses apart.
    /// </summary>
    protected IKelbrineLogger Logger => field ??= KelbrineLogger.GetLogger(GetType().Name);

    protected IDataManager DataManager => services.Data;

    public abstract void UpdateOffers();

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [services.Configuration, services.Eligibility, services.FeatureFlags, services.RemoteAssets];

    protected sealed override Task Initialize(CancellationToken cancellation)
    {
        if (!services.FeatureFlags.IsFeatureEnabled(flag))
        {
            SetState(ManagerState.Disabled);
            return Task.CompletedTask;
        }

        LoadData();
        // Start is called from within the log text, so removing this line would also remove the
        // setup. It needs the data loaded above to count the offers.
        Logger.Debug($"Started with {Start()} available offers");
        SetReady();
        Subscribe<ConfigurationsChanged>(change =>
        {
            if (change.ScopesChanged.Contains(scope))
            {
                UpdateOffers();
            }
        });
        return Task.CompletedTask;
    }

    /// <summary>Sets up what keeps the offers current, and returns how many are available.</summary>
    protected abstract int Start();

    protected async Task RefreshTask(bool force)
    {
        // What the fetch returns is not looked at: the offers are updated from the configuration
        // then in force, whether or not it is new.
        await services.Configuration.TryFetch<TConfigs>(scope, DisposeToken, force: force);
        UpdateOffers();
    }

    /// <summary>Whether the store has the product, and the inventory would take every reward.</summary>
    protected bool IsSellable(string key, string? sku, List<ResourceData>? resources)
    {
        // A null or empty list fails before TrueForAll is reached. A single reward with a value of
        // 0, or of an undefined type, rejects the whole offer.
        var isSellable = services.Skus.Contains(sku)
            && resources is { Count: > 0 }
            && resources.TrueForAll(resource => resource is { Value: > 0 } && Enum.IsDefined(resource.Type));
        if (!isSellable)
        {
            Logger.Warn($"The offer {key} is skipped: its product or its rewards are not valid.");
        }

        return isSellable;
    }

    protected bool IsEligible(EligibilitySpec? eligibility, EligibilityParameters parameters) =>
        AreOfferAssetsValid(parameters.OfferKey, parameters.CustomizationSpec)
        && services.Eligibility.IsEligible(eligibility, parameters, out _);

    /// <summary>
    /// Sends the event and a warning, but leaves the stored offer in place.
    /// </summary>
    protected void ReportMissingSpec(int id, string specKey)
    {
        SendOfferEvent(EventIdConstants.OfferSpecNotFound, id, specKey, transactionId: "");
        Logger.Warn($"Unable to load cached offer {id}: spec {specKey} not found");
    }

    protected static void SendOfferEvent(string name, int id, string specKey, string transactionId) =>
        AnalyticsManager.SendAction(name, new Dictionary<string, string>
        {
            [EventAttributeConstants.OfferKey] = specKey,
            [EventAttributeConstants.OfferId] = $"{id}",
            [EventAttributeConstants.TransactionId] = transactionId,
        });

    // No short cut: every missing picture is worth its own line in the log.
    private bool AreOfferAssetsValid(string key, OfferCustomizationSpec look) =>
        IsAssetValid(key, look.GetBackgroundAsset(), "Background")
        & IsAssetValid(key, look.GetAsset(), "Asset")
        & IsAssetValid(key, look.HomeIconAsset, "HomeIcon");

    private bool IsAssetValid(string key, string? asset, string assetType)
    {
        // No name means no picture is wanted, which is valid; a name given must exist as an asset.
        if (string.IsNullOrEmpty(asset) || AddressableWrapper.AssetExists<Art>(asset))
        {
            return true;
        }

        Logger.Error(
            "Offer Asset does not exist",
            properties: new Dictionary<string, string> { ["spec"] = key, ["asset"] = asset, ["assetType"] = assetType });
        return false;
    }
}
